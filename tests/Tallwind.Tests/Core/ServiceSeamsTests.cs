/*
 * Checks the places where outside work meets the frame loop: posted completions, coroutines
 * waiting on tasks, HTTP answers and web addresses. The frame tests post or complete something
 * between calls to host.Step, then read from the journal in which frame it took effect. The HTTP
 * tests need no frames; they put a FixedHandler under HttpClientRequests, so nothing reaches the
 * network.
 */
using System.Collections;
using System.Net;
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

public class ServiceSeamsTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    private Engine engine => host.Engine;

    [Fact]
    public void A_completion_posted_from_another_thread_runs_on_the_frame_loop_before_the_frames_updates()
    {
        var a = Probe.On(engine, "a", journal);
        host.Step(1);
        journal.Clear();
        var ranOn = 0;

        var worker = new Thread(() => engine.Completions.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            journal.Add($"completion@{engine.Time.frameCount}");
        }));
        worker.Start();
        // Joining makes sure the post has happened before the journal is checked, so an empty
        // journal shows that posting only queues the callback.
        worker.Join();
        Assert.Empty(journal);
        var mainThread = Environment.CurrentManagedThreadId;
        host.Step(1);

        Assert.Equal(mainThread, ranOn);
        // The first step was frame 1, so the completion runs in frame 2, ahead of that frame's
        // update.
        Assert.Equal(new[] { "completion@2", "a.update@2", "a.late@2" }, journal);
    }

    [Fact]
    public void A_completion_posted_while_completions_run_waits_for_the_next_frame_and_one_that_throws_stops_none()
    {
        engine.Completions.Post(() =>
        {
            journal.Add($"first@{engine.Time.frameCount}");
            // Posted from inside a running completion, so it belongs to the next frame's batch.
            // Were it run in the same batch, a callback that keeps posting itself would never let
            // the frame go on.
            engine.Completions.Post(() => journal.Add($"posted-by-first@{engine.Time.frameCount}"));
        });
        // The exception is logged and the third completion still runs in frame 1.
        engine.Completions.Post(() => throw new InvalidOperationException("broken callback"));
        engine.Completions.Post(() => journal.Add($"third@{engine.Time.frameCount}"));

        host.Step(2);

        Assert.Equal(new[] { "first@1", "third@1", "posted-by-first@2" }, journal);
        Assert.Contains(host.Log.Lines, line => line.Contains("broken callback"));
    }

    [Fact]
    public void A_timed_sequence_waiting_on_an_http_answer_resumes_on_the_frame_after_it_arrives()
    {
        var answer = new TaskCompletionSource<HttpAnswer>();
        // The probe gets a list of its own, so the shared journal holds only what the coroutine
        // writes.
        var a = Probe.On(engine, "a", new List<string>());
        a.onStart = p => p.StartCoroutine(AwaitAnswer(answer.Task));
        // The task is still pending through frames 1 to 3, so the coroutine stays at its yield.
        host.Step(3);
        Assert.Equal(new[] { "asked@1" }, journal);

        // Completed between frames 3 and 4, so the coroutine resumes in frame 4.
        answer.SetResult(new HttpAnswer(true, 200, "OK", ""));
        host.Step(1);

        Assert.Equal(new[] { "asked@1", "answered OK@4" }, journal);
    }

    private IEnumerator AwaitAnswer(Task<HttpAnswer> task)
    {
        journal.Add($"asked@{engine.Time.frameCount}");
        yield return task;
        // Result does not block here, because the coroutine resumes only once the task has
        // completed.
        journal.Add($"answered {task.Result.text}@{engine.Time.frameCount}");
    }

    public static TheoryData<HttpStatusCode, bool> Codes => new()
    {
        { HttpStatusCode.OK, true },
        { HttpStatusCode.NotFound, false },
        { HttpStatusCode.InternalServerError, false },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public async Task An_http_answer_says_whether_it_succeeded_and_keeps_its_code(HttpStatusCode code, bool succeeded)
    {
        using var requests = new HttpClientRequests(new FixedHandler(_ => new HttpResponseMessage(code) { Content = new StringContent("body") }));

        var answer = await requests.GetAsync("http://board.invalid/lb/secret-code/pipe");

        Assert.Equal(succeeded, answer.succeeded);
        Assert.Equal((int)code, answer.statusCode);
        // The body is "body" for every code, but a refused answer must not pass it on as text.
        Assert.Equal(succeeded ? "body" : "", answer.text);
    }

    [Fact]
    public async Task A_failed_request_is_an_answer_whose_error_never_holds_the_address()
    {
        const string address = "http://board.invalid/lb/secret-code/pipe";
        // The exception's own message holds the address, so the test fails if that message is
        // copied into the answer's error.
        using var requests = new HttpClientRequests(new FixedHandler(_ => throw new HttpRequestException($"Connection refused ({address})", null, null)));

        var answer = await requests.GetAsync(address);

        Assert.False(answer.succeeded);
        Assert.NotEmpty(answer.error);
        Assert.DoesNotContain("secret-code", answer.error);
        Assert.DoesNotContain("board.invalid", answer.error);
    }

    /// <summary>
    /// The file and javascript rows are absolute addresses with a scheme that is not http or https;
    /// "example.org" has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_may_be_opened(string address, bool allowed)
    {
        Assert.Equal(allowed, WebAddress.IsWebAddress(address, out _));
    }

    /// <summary>
    /// Answers without waiting. A function that throws does so straight out of SendAsync, which
    /// stands for a request that fails before any response exists.
    /// </summary>
    private sealed class FixedHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(answer(request));
    }
}
