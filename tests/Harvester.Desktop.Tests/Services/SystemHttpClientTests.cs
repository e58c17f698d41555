/*
 * Checks that SystemHttpClient reports the outcome of a request as an HttpResult, with failures
 * told by kind and text instead of exceptions. Most tests talk to a LoopbackHttpServer whose
 * delegate supplies the answer, or null to leave the request hanging. Where the error text is
 * fixed, the whole result is compared; where it is not, only the kind is, along with the presence
 * of some text. Waits that could hang are capped at a minute of real time.
 */
using System.Net;
using System.Net.Sockets;
using Harvester.Desktop.Services.Http;
using Harvester.Platform.Services;
using Microsoft.Extensions.Time.Testing;

namespace Harvester.Desktop.Tests.Services;

public class SystemHttpClientTests
{
    private static readonly Dictionary<string, string> JsonHeader = new() { ["Content-Type"] = "application/json" };

    [Fact]
    public async Task A_get_sends_the_path_query_and_content_type_and_returns_the_body()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer(200, "OK", "{\"dateTime\":\"2025-03-14T10:00:00.1234567\"}"));
        using var client = new SystemHttpClient();

        var result = await client.SendAsync(server.Uri(), "GET", JsonHeader);

        // The body must come back exactly as sent, with all seven decimals of the time.
        Assert.Equal(new HttpResult(HttpResultKind.Success, "", "{\"dateTime\":\"2025-03-14T10:00:00.1234567\"}"), result);
        string request = Assert.Single(server.Requests);
        Assert.StartsWith("GET /api/Time/current/zone?timeZone=Greenwich HTTP/1.1\r\n", request);
        // HttpClient counts Content-Type as a header of the content, not of the request, so
        // sending it on a GET without a body takes special handling that this line guards.
        Assert.Contains("\r\nContent-Type: application/json\r\n", request);
    }

    [Fact]
    public async Task A_status_outside_2xx_is_a_protocol_error_with_the_status_line_and_the_body()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer(404, "Not Found", "no such zone", "text/plain"));
        using var client = new SystemHttpClient();

        var result = await client.SendAsync(server.Uri(), "GET", JsonHeader);

        // The error holds the status line, while the server's text is still handed over as the
        // body.
        Assert.Equal(new HttpResult(HttpResultKind.ProtocolError, "HTTP/1.1 404 Not Found", "no such zone"), result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_over_64_KiB_is_a_data_processing_error_with_or_without_its_length(bool withLength)
    {
        // One byte past the limit, since each x takes one byte. With a declared length the excess
        // can be known before the body is read; without one it shows only as the bytes are
        // counted.
        string big = new('x', SystemHttpClient.DefaultMaxAnswerBytes + 1);
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer(200, "OK", big, "text/plain", withLength));
        using var client = new SystemHttpClient();

        var result = await client.SendAsync(server.Uri(), "GET", JsonHeader);

        // Nothing of an oversized answer is passed on: the body is empty, not cut off at the
        // limit.
        Assert.Equal(new HttpResult(HttpResultKind.DataProcessingError, "The answer is larger than 64 KiB.", ""), result);
    }

    [Fact]
    public async Task An_answer_of_exactly_64_KiB_is_taken_whole()
    {
        string full = new('x', SystemHttpClient.DefaultMaxAnswerBytes);
        // The limit itself is still allowed. No length is declared, so the count made while
        // reading must not stop one byte too soon.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer(200, "OK", full, "text/plain", withLength: false));
        using var client = new SystemHttpClient();

        var result = await client.SendAsync(server.Uri(), "GET", JsonHeader);

        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal(full.Length, result.Body.Length);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_a_connection_error_once_the_time_limit_has_passed()
    {
        using var server = new LoopbackHttpServer(_ => null);
        // This clock moves only through Advance, so the ten seconds cost no real waiting.
        var clock = new FakeTimeProvider();
        using var client = new SystemHttpClient(TimeSpan.FromSeconds(10), time: clock);

        var request = client.SendAsync(server.Uri(), "GET", JsonHeader);
        // The request must be under way before the clock moves; otherwise the time could pass
        // before the limit has started to run.
        await server.FirstRequest.WaitAsync(TimeSpan.FromMinutes(1));
        // 9.9 s leaves the request pending, and the further 0.1 s reaches exactly 10 s, so the
        // test fixes the limit from both sides.
        clock.Advance(TimeSpan.FromSeconds(9.9));
        Assert.False(request.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        var result = await request.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(new HttpResult(HttpResultKind.ConnectionError, "The request timed out after 10 s.", ""), result);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        // A socket bound but not listening holds the port, so nothing else can answer on it while the test runs.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which is then read back from the socket.
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        using var client = new SystemHttpClient();

        var result = await client.SendAsync($"http://127.0.0.1:{port}/", "GET", JsonHeader);

        Assert.Equal(HttpResultKind.ConnectionError, result.Kind);
        // The wording of a refusal depends on the platform, so only its presence is checked.
        Assert.NotEmpty(result.Error);
    }

    [Fact]
    public async Task A_cancelled_request_is_a_connection_error_not_an_exception()
    {
        using var server = new LoopbackHttpServer(_ => null);
        using var client = new SystemHttpClient();
        using var cancel = new CancellationTokenSource();

        var request = client.SendAsync(server.Uri(), "GET", JsonHeader, cancel.Token);
        // Waiting for the server to see the request makes this a cancellation in flight, not one
        // before the start.
        await server.FirstRequest.WaitAsync(TimeSpan.FromMinutes(1));
        cancel.Cancel();
        var result = await request.WaitAsync(TimeSpan.FromMinutes(1));

        // A cancellation shares its kind with a timeout, so only the text tells them apart.
        Assert.Equal(new HttpResult(HttpResultKind.ConnectionError, "The request was cancelled.", ""), result);
    }

    /// <summary>
    /// An address of the wrong scheme or without a host counts as a connection error, a malformed
    /// method or header as a data processing error. The last three cases use a valid address, where
    /// a refused connection would give ConnectionError, so their expected kind shows that the check
    /// came first. The line break in the X-Injected value would otherwise start a second Host
    /// header.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x", "GET", "Accept", "*/*", HttpResultKind.ConnectionError)]
    [InlineData("/relative/path", "GET", "Accept", "*/*", HttpResultKind.ConnectionError)]
    [InlineData("http://127.0.0.1:1/", "GE T", "Accept", "*/*", HttpResultKind.DataProcessingError)]
    [InlineData("http://127.0.0.1:1/", "GET", "X-Injected", "a\r\nHost: evil", HttpResultKind.DataProcessingError)]
    [InlineData("http://127.0.0.1:1/", "GET", "Bad Name", "v", HttpResultKind.DataProcessingError)]
    public async Task A_request_that_cannot_be_made_is_refused_before_anything_is_sent(string uri, string method, string header, string value, HttpResultKind expected)
    {
        using var client = new SystemHttpClient();

        var result = await client.SendAsync(uri, method, new Dictionary<string, string> { [header] = value });

        Assert.Equal(expected, result.Kind);
        Assert.NotEmpty(result.Error);
    }
}
