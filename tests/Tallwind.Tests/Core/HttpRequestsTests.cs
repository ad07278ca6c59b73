/*
 * Drives HttpClientRequests over real loopback connections to check its two bounds, the size of an
 * answer and the time it may take. Each test starts a LoopbackHttpServer whose callback writes the
 * raw answer, asks it with GetAsync and checks that a broken bound comes back as a failed answer
 * with an error text, not as an exception. The callback runs on the server's side while the client
 * reads, and the server's stop token ends it when the test disposes the server.
 */
using System.Text;
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>The real HTTP seam against a server that answers too much or too slowly.</summary>
public sealed class HttpRequestsTests
{
    /// <summary>
    /// 64 &lt;&lt; 20 is 67,108,864 bytes, eight times the 8 MiB bound.
    /// </summary>
    private const int Flood = 64 << 20;

    /// <summary>
    /// Three ways an HTTP/1.1 answer can mark its end. Only the declared length tells the size up
    /// front; with the other two a client has to count the bytes as they come.
    /// </summary>
    public static TheoryData<string> FloodingAnswers => ["declared", "chunked", "until closed"];

    [Theory]
    [MemberData(nameof(FloodingAnswers))]
    public async Task An_answer_longer_than_8_MiB_fails_without_being_read_whole(string kind)
    {
        await using var server = new LoopbackHttpServer((_, connection, stop) => FloodAsync(kind, connection, stop));
        using var requests = new HttpClientRequests();

        var answer = await requests.GetAsync(server.Address + "/lb/code/pipe");

        Assert.Equal((false, "The answer is larger than 8 MiB", ""), (answer.succeeded, answer.error, answer.text));
    }

    [Fact]
    public async Task The_client_is_made_at_the_first_request_not_with_the_requests()
    {
        await using var server = new LoopbackHttpServer((_, connection, _) => LoopbackHttpServer.AnswerText(connection, "ok"));
        using var requests = new HttpClientRequests();
        // Constructing the requests must not make the client yet; the GetAsync below does.
        Assert.False(requests.isClientMade);

        var answer = await requests.GetAsync(server.Address + "/lb/code/pipe");

        Assert.True(requests.isClientMade);
        Assert.Equal((true, "ok"), (answer.succeeded, answer.text));
    }

    [Theory]
    [InlineData(HttpClientRequests.DefaultMaxAnswerBytes, true)]
    [InlineData(HttpClientRequests.DefaultMaxAnswerBytes + 1, false)]
    public async Task An_answer_of_8_MiB_reads_whole_and_one_byte_more_fails(int length, bool succeeds)
    {
        // Each 'a' is one byte in UTF-8, so the Content-Length equals length: 8,388,608 bytes must
        // pass and 8,388,609 must fail.
        var body = new string('a', length);
        await using var server = new LoopbackHttpServer((_, connection, _) => LoopbackHttpServer.AnswerText(connection, body));
        using var requests = new HttpClientRequests();

        var answer = await requests.GetAsync(server.Address + "/lb/code/pipe");

        Assert.Equal(succeeds, answer.succeeded);
        // A failed answer holds no partial text, so its length is 0 and not the bound.
        Assert.Equal(succeeds ? length : 0, answer.text.Length);
    }

    [Theory]
    [InlineData("no answer")]
    [InlineData("head, then nothing")]
    [InlineData("part of the body, then nothing")]
    public async Task An_answer_not_whole_within_the_timeout_is_given_up(string kind)
    {
        // Each kind goes one stage further than the last: nothing at all, then a head that
        // promises 100 bytes, then that head with 6 of those bytes. The timeout therefore has to
        // cover the body as well as the wait for the head.
        await using var server = new LoopbackHttpServer(async (_, connection, stop) =>
        {
            if (kind != "no answer")
            {
                await LoopbackHttpServer.WriteHead(connection, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n");
            }
            if (kind.StartsWith("part", StringComparison.Ordinal))
            {
                await connection.WriteAsync(Encoding.ASCII.GetBytes("ann|3\n"), stop);
            }
            await connection.FlushAsync(stop);
            // Holds the connection open without ending the answer. Disposing the server cancels
            // stop, and the server takes the resulting cancellation as the end of the connection.
            await Task.Delay(Timeout.Infinite, stop);
        });
        // The setting stands in for the game's ten seconds, so the test waits a moment instead.
        using var requests = new HttpClientRequests { Timeout = TimeSpan.FromMilliseconds(200) };

        // The wait is only a guard that turns a hang into a failure, not a measure of time.
        var answer = await requests.GetAsync(server.Address + "/lb/code/pipe").WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal((false, "The request timed out"), (answer.succeeded, answer.error));
    }

    [Fact]
    public void The_game_s_requests_wait_ten_seconds_and_read_at_most_8_MiB()
    {
        using var requests = new HttpClientRequests();

        Assert.Equal((TimeSpan.FromSeconds(10), 8 * 1024 * 1024), (requests.Timeout, requests.MaxAnswerBytes));
    }

    /// <summary>
    /// Writes a head that fits the kind, then the same block until Flood bytes are sent. When the
    /// client hangs up early the write fails with an IOException, which ends the loop and is caught
    /// by the server.
    /// </summary>
    private static async Task FloodAsync(string kind, Stream connection, CancellationToken stop)
    {
        await LoopbackHttpServer.WriteHead(connection, kind switch
        {
            "declared" => "HTTP/1.1 200 OK\r\nContent-Length: 1900000000\r\n\r\n",
            "chunked" => "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n",
            _ => "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n",
        });
        var line = Encoding.ASCII.GetBytes("ann|1|0||1/5/2026 12:00:00 PM|0\n");
        // The line is 32 bytes, so 2048 of them make a block of 65,536 bytes and the loop below
        // needs 1,024 rounds to reach Flood.
        var block = Enumerable.Repeat(line, 2048).SelectMany(bytes => bytes).ToArray();
        // Chunk sizes are written in hexadecimal: 65,536 becomes "10000".
        var chunkHead = Encoding.ASCII.GetBytes($"{block.Length:x}\r\n");
        // Far more than the bound, but an end: a client that reads it all gets an answer and fails the test.
        for (var sent = 0; sent < Flood; sent += block.Length)
        {
            if (kind == "chunked")
            {
                await connection.WriteAsync(chunkHead, stop);
            }
            await connection.WriteAsync(block, stop);
            if (kind == "chunked")
            {
                // Each chunk's data must be closed by its own line break, or the next size line
                // could not be parsed.
                await connection.WriteAsync("\r\n"u8.ToArray(), stop);
            }
        }
        if (kind == "chunked")
        {
            // A chunk of size zero ends a chunked body.
            await connection.WriteAsync("0\r\n\r\n"u8.ToArray(), stop);
        }
    }
}
