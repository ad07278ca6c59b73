using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace Tallwind.Leaderboard;

/// <summary>The board's web API under "/lb/": every request is a GET and every answer plain text.</summary>
internal sealed class BoardEndpoints(BoardCache boards, TimeProvider clock)
{
    private const string TextType = "text/plain";

    private static readonly IResult Ok = Text("OK");
    private static readonly IResult UnknownBoard = Text("Unknown board.", StatusCodes.Status404NotFound);

    public void Map(IEndpointRouteBuilder routes)
    {
        var lb = routes.MapGroup("/lb");
        lb.MapGet("/", () => Ok);
        lb.MapGet("/health", (CancellationToken ct) => HealthAsync(ct));
        lb.MapGet("/{code}/add/{**rest}", (string code, HttpContext context) => AddAsync(code, context, answerBoard: false));
        lb.MapGet("/{code}/add-pipe/{**rest}", (string code, HttpContext context) => AddAsync(code, context, answerBoard: true));
        lb.MapGet("/{code}/delete/{**rest}", DeleteAsync);
        lb.MapGet("/{code}/clear", ClearAsync);
        lb.MapGet("/{code}/pipe", (string code, HttpContext context) => PipeAsync(code, "0", null, context));
        lb.MapGet("/{code}/pipe/{n}", (string code, string n, HttpContext context) => PipeAsync(code, "0", n, context));
        lb.MapGet("/{code}/pipe/{skip}/{n}", (string code, string skip, string n, HttpContext context) => PipeAsync(code, skip, n, context));
    }

    /// <summary>OK only while the store answers, so a load balancer stops sending players to an instance whose store has gone.</summary>
    private async Task<IResult> HealthAsync(CancellationToken ct) =>
        await boards.Store.CheckAsync(ct) is { } problem
            ? Text("The board store does not answer: " + problem, StatusCodes.Status503ServiceUnavailable)
            : Ok;

    private async Task<IResult> AddAsync(string code, HttpContext context, bool answerBoard)
    {
        var ct = context.RequestAborted;
        if (await boards.WritableBoardAsync(code, ct) is not { } board)
        {
            return UnknownBoard;
        }

        var rest = RawSegmentsAfterAction(context);
        if (rest.Length != 2)
        {
            return BadRequest("An add is /lb/{private}/add/{name}/{score}.");
        }
        if (!RecordRules.TryReadName(rest[0], out var name, out var reason) || !RecordRules.TryReadScore(rest[1], out var score, out reason))
        {
            return BadRequest(reason);
        }

        await boards.AddAsync(board, name, score, clock.GetUtcNow().UtcDateTime, ct);
        return answerBoard ? await BoardTextAsync(board, 0, int.MaxValue, ct) : Ok;
    }

    // Deletes and clears take the operator code: every game holds the private code, and the game never
    // sends either request. The private code is refused as an unknown code is.
    private async Task<IResult> DeleteAsync(string code, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.OperatedBoardAsync(code, ct) is not { } board)
        {
            return UnknownBoard;
        }

        var rest = RawSegmentsAfterAction(context);
        if (rest.Length != 1)
        {
            return BadRequest("A delete is /lb/{operator}/delete/{name}.");
        }
        if (!RecordRules.TryReadName(rest[0], out var name, out var reason))
        {
            return BadRequest(reason);
        }

        await boards.DeleteAsync(board, name, ct);
        return Ok;
    }

    private async Task<IResult> ClearAsync(string code, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.OperatedBoardAsync(code, ct) is not { } board)
        {
            return UnknownBoard;
        }

        await boards.ClearAsync(board, ct);
        return Ok;
    }

    private async Task<IResult> PipeAsync(string code, string skipText, string? takeText, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            return UnknownBoard;
        }

        var take = int.MaxValue;
        if (!TryReadCount(skipText, out var skip) || (takeText is not null && !TryReadCount(takeText, out take)))
        {
            return BadRequest($"The counts in /pipe/{{skip}}/{{n}} must be whole numbers from 0 to {int.MaxValue}.");
        }
        return await BoardTextAsync(board, skip, take, ct);
    }

    private async Task<IResult> BoardTextAsync(long board, int skip, int take, CancellationToken ct) =>
        new Utf8Text(await boards.AnswerAsync(board, skip, take, ct));

    /// <summary>
    /// The path segments after "/lb/{code}/{action}/" as they were sent. The routed path has its
    /// escapes undone already, which would make an escaped '%' in a name indistinguishable from an
    /// escape; the name's own rules unescape it exactly once.
    /// </summary>
    private static string[] RawSegmentsAfterAction(HttpContext context)
    {
        var segments = RawPathSegments(context);
        return segments.Length > 4 ? segments[4..] : [];
    }

    /// <summary>The request's path segments as they were sent, the empty one before the first '/' included.</summary>
    internal static string[] RawPathSegments(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        var query = raw.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            raw = raw[..query];
        }
        var scheme = raw.IndexOf("://", StringComparison.Ordinal);
        if (!raw.StartsWith('/') && scheme >= 0)
        {
            var pathStart = raw.IndexOf('/', scheme + 3);
            raw = pathStart >= 0 ? raw[pathStart..] : "/";
        }
        return raw.Split('/');
    }

    private static bool TryReadCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count);

    private static IResult BadRequest(string reason) => Text(reason, StatusCodes.Status400BadRequest);

    private static IResult Text(string text, int status = StatusCodes.Status200OK) =>
        Results.Text(text, TextType, Encoding.UTF8, status);

    /// <summary>A kept answer, sent as its bytes stand with the headers <see cref="Text"/> gives.</summary>
    private sealed class Utf8Text(byte[] text) : IResult
    {
        private const string ContentType = TextType + "; charset=utf-8";

        public Task ExecuteAsync(HttpContext context)
        {
            var response = context.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentType;
            response.ContentLength = text.Length;
            return response.Body.WriteAsync(text, context.RequestAborted).AsTask();
        }
    }
}
