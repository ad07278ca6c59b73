/*
 * Runs HttpClientRequests.PostJsonAsync against an in-memory message handler, so no socket is
 * opened. Each test gives Answering a function that makes the response, posts through the client
 * and checks the answer that comes back. An accepted answer carries its body in text; a refused
 * one leaves text empty and carries the body in refusal. The handler also keeps what it saw of the
 * request, which the first test reads once the post has completed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>The real HTTP seam's posts: the body goes as JSON, and a refusal comes back with its body and its Retry-After.</summary>
public sealed class HttpPostTests
{
    [Fact]
    public async Task A_post_sends_its_JSON_body()
    {
        var handler = new Answering(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"accepted\":true}") });
        using var requests = new HttpClientRequests(handler);

        // The ë lies outside ASCII, so an encoding that cannot hold it would change the body the
        // handler reads back.
        var answer = await requests.PostJsonAsync("http://board.test/v1/boards/abc/runs", "{\"name\":\"Zoë\"}");

        Assert.Equal((true, 200, "{\"accepted\":true}"), (answer.succeeded, answer.statusCode, answer.text));
        Assert.Equal((HttpMethod.Post, "application/json", "{\"name\":\"Zoë\"}"), (handler.method, handler.contentType, handler.body));
    }

    /// <summary>
    /// The last column is the wait expected in seconds. It is null where no Retry-After is sent, so
    /// a missing wait must stay apart from a wait of zero.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, RetryConditionHeaderValue?, string, double?> Refusals => new()
    {
        { "busy, in seconds", (HttpStatusCode)429, new RetryConditionHeaderValue(TimeSpan.FromSeconds(12)), "", 12 },
        { "busy, without a wait", (HttpStatusCode)429, null, "", null },
        { "a version", HttpStatusCode.Conflict, null, "{\"reason\":\"version\"}", null },
        { "a run that does not finish", HttpStatusCode.UnprocessableEntity, null, "{\"accepted\":false,\"reason\":\"out of frames\"}", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_keeps_its_status_its_body_and_its_wait(string what, HttpStatusCode status, RetryConditionHeaderValue? retry, string body, double? seconds)
    {
        var handler = new Answering(_ =>
        {
            var response = new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            // Assigning null leaves the header off the response.
            response.Headers.RetryAfter = retry;
            return response;
        });
        using var requests = new HttpClientRequests(handler);

        var answer = await requests.PostJsonAsync("http://board.test/v1/boards/abc/runs", "{}");

        Assert.False(answer.succeeded, what);
        Assert.Equal("", answer.text);
        Assert.Equal(((int)status, body, seconds), (answer.statusCode, answer.refusal, answer.retryAfter?.TotalSeconds));
    }

    private sealed class Answering(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public HttpMethod? method;
        public string? contentType;
        public string? body;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            method = request.Method;
            contentType = request.Content?.Headers.ContentType?.MediaType;
            // The body is read during the send, because the request's content may be disposed by
            // the time the test looks at it.
            body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
            return answer(request);
        }
    }
}
