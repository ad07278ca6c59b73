namespace Tallwind.Platform;

/// <summary>An HTTP answer as the game reads it: whether it arrived with a success code, its text, and why not.</summary>
public readonly record struct HttpAnswer(bool succeeded, int statusCode, string text, string error)
{
    public static HttpAnswer Failed(string error, int statusCode = 0) => new(false, statusCode, "", error);
}

/// <summary>
/// HTTP requests for the game's services. Requests run off the frame loop; a timed sequence yields the
/// task and resumes on the frame loop once it has ended. A task never faults: failures are answers.
/// </summary>
public interface IHttpRequests
{
    Task<HttpAnswer> GetAsync(string address);
}

/// <summary>Real requests through one shared client, each given up after ten seconds.</summary>
public sealed class HttpClientRequests : IHttpRequests, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;

    public HttpClientRequests(HttpMessageHandler? handler = null)
    {
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = Timeout;
    }

    public async Task<HttpAnswer> GetAsync(string address)
    {
        try
        {
            using var response = await client.GetAsync(address).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? new HttpAnswer(true, (int)response.StatusCode, text, "")
                : HttpAnswer.Failed(response.ReasonPhrase ?? "The request failed", (int)response.StatusCode);
        }
        catch (TaskCanceledException)
        {
            return HttpAnswer.Failed("The request timed out");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            // The exception's own message can hold the address; the caller may log this text.
            return HttpAnswer.Failed(e is HttpRequestException { HttpRequestError: var kind } ? $"The request failed ({kind})" : "The address is not valid");
        }
    }

    public void Dispose() => client.Dispose();
}

/// <summary>A host without a network: every request fails at once.</summary>
public sealed class NoHttpRequests : IHttpRequests
{
    public Task<HttpAnswer> GetAsync(string address) => Task.FromResult(HttpAnswer.Failed("No network here"));
}
