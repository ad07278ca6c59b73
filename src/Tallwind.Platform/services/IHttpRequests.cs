using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Tallwind.Platform;

/// <summary>
/// An HTTP answer as the game reads it: whether it arrived with a success code, its text, and why not. A status
/// code of 0 is an answer that never came. Only a success has text, so an error page is never read as data.
/// </summary>
public readonly record struct HttpAnswer(bool succeeded, int statusCode, string text, string error)
{
    /// <summary>The body of a refusal (a board's reason), when it came whole; "" for a success.</summary>
    public string refusal { get; init; } = "";

    /// <summary>How long the other side asked to be left alone (Retry-After); null when it did not say.</summary>
    public TimeSpan? retryAfter { get; init; }

    public static HttpAnswer Failed(string error, int statusCode = 0) => new(false, statusCode, "", error);
}

/// <summary>
/// HTTP requests for the game's services. Requests run off the frame loop; a timed sequence yields the
/// task and resumes on the frame loop once it has ended. A task never faults: failures are answers.
/// </summary>
public interface IHttpRequests
{
    Task<HttpAnswer> GetAsync(string address);

    /// <summary>Sends <paramref name="json"/> as the body of a POST. A host that cannot send bodies answers as if offline.</summary>
    Task<HttpAnswer> PostJsonAsync(string address, string json) => Task.FromResult(HttpAnswer.Failed("No network here"));
}

/// <summary>
/// Real requests through one shared client. Whatever the other side sends, an answer is read to at most
/// <see cref="MaxAnswerBytes"/> and given up when it has not arrived whole within <see cref="Timeout"/>.
/// </summary>
public sealed class HttpClientRequests : IHttpRequests, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Room for a board of some 200,000 rows, read whole.</summary>
    public const int DefaultMaxAnswerBytes = 8 << 20;

    // Escapes are sent as the game wrote them: a canonical Uri would rewrite some (%c3%ab to %C3%AB,
    // %5e to %5E) and leave others, so the path on the wire would not be the one the game escaped.
    private static readonly UriCreationOptions AsWritten = new() { DangerousDisablePathAndQueryCanonicalization = true };

    // Made at the first request: making the client loads the HTTP stack, a tenth of the game's time to its first
    // frame, and the first request comes after it.
    private readonly Lazy<HttpClient> client;
    private readonly HttpMessageHandler? handler;

    public HttpClientRequests(HttpMessageHandler? handler = null)
    {
        this.handler = handler;
        client = new(() =>
        {
            var made = handler is null ? new HttpClient() : new HttpClient(handler);
            // The deadline of each request covers its body too, which the client's own timeout would not.
            made.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Whether the client has been made (at the first request).</summary>
    public bool isClientMade => client.IsValueCreated;

    /// <summary>How long a request may take, from sending it to the last byte of its answer.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>The largest answer read; a longer one is a failed request.</summary>
    public int MaxAnswerBytes { get; init; } = DefaultMaxAnswerBytes;

    public Task<HttpAnswer> GetAsync(string address) => SendAsync(HttpMethod.Get, address, null);

    public Task<HttpAnswer> PostJsonAsync(string address, string json) => SendAsync(HttpMethod.Post, address, json);

    private async Task<HttpAnswer> SendAsync(HttpMethod method, string address, string? json)
    {
        if (!TryWebAddress(address, out var uri))
        {
            return HttpAnswer.Failed("The address is not valid");
        }
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (json is not null)
            {
                request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            }
            using var response = await client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var retryAfter = RetryAfter(response);
            if (!response.IsSuccessStatusCode)
            {
                // A refusal's body says why (a board's reason); a body that does not come whole is left out, the refusal stands.
                return HttpAnswer.Failed(response.ReasonPhrase ?? "The request failed", status) with
                {
                    refusal = await RefusalTextAsync(response.Content, deadline.Token).ConfigureAwait(false),
                    retryAfter = retryAfter,
                };
            }
            var text = await ReadTextAsync(response.Content, deadline.Token).ConfigureAwait(false);
            return text is not null
                ? new HttpAnswer(true, status, text, "") { retryAfter = retryAfter }
                : HttpAnswer.Failed(TooLarge(), status);
        }
        catch (OperationCanceledException)
        {
            return HttpAnswer.Failed("The request timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            // The exception's own message can hold the address; the caller may log this text.
            return HttpAnswer.Failed(e switch
            {
                HttpRequestException { HttpRequestError: var kind } => $"The request failed ({kind})",
                IOException => "The answer broke off",
                _ => "The answer could not be read",
            });
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response) => response.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - DateTimeOffset.UtcNow is var wait && wait > TimeSpan.Zero ? wait : TimeSpan.Zero,
        _ => null,
    };

    public void Dispose()
    {
        if (client.IsValueCreated)
        {
            client.Value.Dispose();
        }
        else
        {
            // The handler given is the client's to dispose, had it been made.
            handler?.Dispose();
        }
    }

    private static bool TryWebAddress(string address, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(address, in AsWritten, out uri) && uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private async Task<string> RefusalTextAsync(HttpContent content, CancellationToken cancellationToken)
    {
        try
        {
            return await ReadTextAsync(content, cancellationToken).ConfigureAwait(false) ?? "";
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or InvalidOperationException)
        {
            return "";
        }
    }

    /// <summary>The body as text, or null once it proves longer than <see cref="MaxAnswerBytes"/>, before reading more of it.</summary>
    private async Task<string?> ReadTextAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
        {
            return null;
        }
        using var body = new MemoryStream();
        await using (var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false))
        {
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxAnswerBytes)
                {
                    return null;
                }
                body.Write(chunk, 0, read);
            }
        }
        body.Position = 0;
        // As the client's own reading does: a byte order mark first, then the declared character set, else UTF-8.
        using var reader = new StreamReader(body, DeclaredEncoding(content) ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancellationToken).ConfigureAwait(false);
    }

    private static Encoding? DeclaredEncoding(HttpContent content)
    {
        if (content.Headers.ContentType?.CharSet is not { Length: > 0 } charset)
        {
            return null;
        }
        try
        {
            return Encoding.GetEncoding(charset.Trim('"'));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private string TooLarge() => MaxAnswerBytes % (1 << 20) == 0
        ? $"The answer is larger than {MaxAnswerBytes >> 20} MiB"
        : $"The answer is larger than {MaxAnswerBytes} bytes";
}

/// <summary>A host without a network: every request fails at once.</summary>
public sealed class NoHttpRequests : IHttpRequests
{
    public Task<HttpAnswer> GetAsync(string address) => Task.FromResult(HttpAnswer.Failed("No network here"));

    public Task<HttpAnswer> PostJsonAsync(string address, string json) => Task.FromResult(HttpAnswer.Failed("No network here"));
}
