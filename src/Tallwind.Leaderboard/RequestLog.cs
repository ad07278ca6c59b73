using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tallwind.Leaderboard;

/// <summary>
/// One log line per request, with the board codes replaced by "***": a private code in a log would
/// hand anyone who reads it the right to rewrite the board. Failures are answered 500 here, so no
/// framework line with the request's address is ever written.
/// </summary>
internal sealed class RequestLog(ILogger logger)
{
    public const string Redacted = "***";

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (Exception failure) when (!context.RequestAborted.IsCancellationRequested)
        {
            logger.LogError(failure, "{Method} {Path} failed", context.Request.Method, RedactPath(context.Request.Path.Value));
            if (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("The board store failed.");
            }
        }

        logger.LogInformation("{Method} {Path} {Status} {Milliseconds} ms", context.Request.Method, RedactPath(context.Request.Path.Value),
            context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The routed path with the code's place (the segment after the base) and anything shaped like
    /// a code replaced, each segment escaped again so a name cannot break the log line.
    /// </summary>
    public static string RedactPath(string? path)
    {
        var segments = (path ?? "").Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            var codePlace = i == 2 && segment.Length > 0 && !segment.Equals("health", StringComparison.OrdinalIgnoreCase);
            segments[i] = codePlace || BoardCodes.IsPrivateShape(segment) || BoardCodes.IsPublicShape(segment)
                ? Redacted
                : Uri.EscapeDataString(segment);
        }
        return string.Join('/', segments);
    }
}
