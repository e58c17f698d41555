namespace Harvester.Platform.Services;

public enum HttpResultKind
{
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}

/// <summary>How a request ended: its kind, an error text (empty on success) and the body text.</summary>
public sealed record HttpResult(HttpResultKind Kind, string Error, string Body)
{
    public bool IsSuccess => Kind == HttpResultKind.Success;
}

/// <summary>Plain HTTP requests with request headers; the answer's body is collected as text.</summary>
public interface IHttpClient
{
    Task<HttpResult> SendAsync(string uri, string method, IReadOnlyDictionary<string, string> headers, CancellationToken cancellation = default);
}

/// <summary>No network: every request fails with a connection error.</summary>
public sealed class NoHttpClient : IHttpClient
{
    public Task<HttpResult> SendAsync(string uri, string method, IReadOnlyDictionary<string, string> headers, CancellationToken cancellation = default) =>
        Task.FromResult(new HttpResult(HttpResultKind.ConnectionError, "no network", ""));
}
