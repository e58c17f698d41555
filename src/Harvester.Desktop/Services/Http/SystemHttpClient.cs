using System.Net;
using System.Text;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Http;

/// <summary>
/// Plain HTTP requests over one shared connection pool, with a time limit and a cap on the answer's size.
/// Failures are results, never exceptions: a connection error (no route, refused, timed out), a protocol
/// error (a status outside 2xx) or a data-processing error (a bad request or an answer over the cap).
/// </summary>
public sealed class SystemHttpClient : IHttpClient, IDisposable
{
    public const int DefaultMaxAnswerBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;
    private readonly TimeSpan timeout;
    private readonly int maxAnswerBytes;
    private readonly TimeProvider time;

    /// <param name="time">The clock of the time limit; tests pass one they move by hand.</param>
    public SystemHttpClient(TimeSpan? timeout = null, int maxAnswerBytes = DefaultMaxAnswerBytes, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAnswerBytes, 1);
        this.timeout = timeout ?? DefaultTimeout;
        this.maxAnswerBytes = maxAnswerBytes;
        this.time = time ?? TimeProvider.System;
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = this.timeout,
        };
        // Our own limit covers the whole exchange, body included; the client's would stop at the headers.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Harvester/1.0");
    }

    public async Task<HttpResult> SendAsync(string uri, string method, IReadOnlyDictionary<string, string> headers, CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return Fail(HttpResultKind.ConnectionError, $"'{uri}' is not an http or https address.");
        }
        HttpMethod httpMethod;
        try
        {
            httpMethod = HttpMethod.Parse(method);
        }
        catch (FormatException)
        {
            return Fail(HttpResultKind.DataProcessingError, $"'{method}' is not an HTTP method.");
        }

        using var request = new HttpRequestMessage(httpMethod, address);
        if (AddHeaders(request, headers) is string headerError) return Fail(HttpResultKind.DataProcessingError, headerError);

        using var timer = new CancellationTokenSource(timeout, time);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation, timer.Token);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > maxAnswerBytes) return TooLarge();
            var body = await ReadCapped(response.Content, limit.Token).ConfigureAwait(false);
            if (body is null) return TooLarge();
            string text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            if (!response.IsSuccessStatusCode)
            {
                return new HttpResult(HttpResultKind.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd(), text);
            }
            return new HttpResult(HttpResultKind.Success, "", text);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return Fail(HttpResultKind.ConnectionError, "The request was cancelled.");
        }
        catch (OperationCanceledException)
        {
            return Fail(HttpResultKind.ConnectionError, $"The request timed out after {timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            return Fail(HttpResultKind.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            return Fail(HttpResultKind.ConnectionError, e.Message);
        }
        catch (ObjectDisposedException)
        {
            return Fail(HttpResultKind.ConnectionError, "The game is shutting down.");
        }
    }

    public void Dispose() => client.Dispose();

    /// <summary>
    /// Content headers such as Content-Type belong to a body; a GET has none, so an empty one carries them
    /// (added without validation, so the text is sent exactly as given). Line breaks are refused outright.
    /// </summary>
    private static string? AddHeaders(HttpRequestMessage request, IReadOnlyDictionary<string, string> headers)
    {
        foreach (var (name, value) in headers)
        {
            if (value is null || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0) return $"The header '{name}' has a line break or no value.";
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            request.Content ??= new ByteArrayContent([]);
            if (!request.Content.Headers.TryAddWithoutValidation(name, value)) return $"The header '{name}' cannot be sent.";
        }
        return null;
    }

    /// <summary>The body, or null when it is longer than the cap; reading stops one byte past it.</summary>
    private async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int room = maxAnswerBytes + 1 - (int)buffer.Length;
            int read = await stream.ReadAsync(chunk.AsMemory(0, Math.Min(chunk.Length, room)), token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxAnswerBytes) return null;
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(body);
    }

    private HttpResult TooLarge() => Fail(HttpResultKind.DataProcessingError, $"The answer is larger than {FormatSize(maxAnswerBytes)}.");

    private static string FormatSize(int bytes) => bytes % 1024 == 0 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    private static HttpResult Fail(HttpResultKind kind, string error) => new(kind, error, "");
}
