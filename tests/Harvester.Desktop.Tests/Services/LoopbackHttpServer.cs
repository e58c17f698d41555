/*
 * Gives HTTP client tests a real socket to talk to. The constructor starts listening and runs
 * Serve in the background, which accepts a client, reads the head, records it, asks the answer
 * delegate for bytes and closes the connection. A single cancellation token ends the accept, the
 * read, the write and the held connection, so Dispose can stop the loop wherever it is.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Harvester.Desktop.Tests.Services;

/// <summary>
/// A one-request-at-a-time HTTP server on 127.0.0.1 with a free port: it records each request's head and
/// answers with the bytes it is given, or holds the connection open without answering.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port. The real number is known only after Start, and Port
    /// reads it from the endpoint.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private readonly Func<string, byte[]?> answer;

    /// <param name="answer">The raw answer to a request head; null holds the connection open until the server stops.</param>
    public LoopbackHttpServer(Func<string, byte[]?> answer)
    {
        this.answer = answer;
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Uri(string pathAndQuery = "/api/Time/current/zone?timeZone=Greenwich") => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>
    /// The serve loop adds under a lock on this list, so a reader should take the same lock while
    /// the server is running.
    /// </summary>
    public List<string> Requests { get; } = new();

    /// <summary>Completes when the first request's head has arrived.</summary>
    public Task FirstRequest => firstRequest.Task;

    /// <summary>
    /// Continuations run asynchronously, so a waiting test cannot run its code inside TrySetResult
    /// and hold up the answer.
    /// </summary>
    private readonly TaskCompletionSource firstRequest = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: "é" is one character but gives 2. Without the
    /// header, the closing connection marks the end of the body.
    /// </summary>
    public static byte[] Answer(int status, string reason, string body, string contentType = "application/json; charset=utf-8", bool withLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\n" +
                      (withLength ? $"Content-Length: {bytes.Length}\r\n" : "") + "Connection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                var stream = client.GetStream();
                string head = await ReadHead(stream);
                lock (Requests) Requests.Add(head);
                // Try, because later requests reach this line again when the task is already
                // complete.
                firstRequest.TrySetResult();
                var reply = answer(head);
                if (reply is null)
                {
                    try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                    return;
                }
                // A client that gave up early makes the write fail, which must not end the loop
                // for the next client.
                try { await stream.WriteAsync(reply, stop.Token); } catch (Exception) { }
            }
        }
    }

    /// <summary>
    /// Reads byte by byte so that it stops exactly at the blank line and takes nothing of a body.
    /// If the client closes or the read fails, it returns what has arrived so far.
    /// </summary>
    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        try
        {
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) break;
                head.Append((char)one[0]);
            }
        }
        catch (Exception) { }
        return head.ToString();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // Waits for the loop before the token source is disposed, since the loop still uses its
        // token.
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
