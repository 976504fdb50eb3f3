/*
 * Runs a small HTTP server on a background task so that tests can see what a log exporter sends
 * and how it copes with refusals. The constructor picks a port, starts listening and launches
 * ServeAsync, which handles one request at a time, records it in Requests and answers 200 or 503.
 * Tests read the queue while the loop may still be adding to it, which is why it is a concurrent
 * one. Dispose ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace RicochetRun.Tests;

/// <summary>
/// A minimal OTLP/HTTP logs receiver on 127.0.0.1 for tests: accepts the requests that <c>accepts</c> picks by their
/// number (from 0) and answers the others with 503, recording every body and header. It serves at most
/// <c>maxRequests</c> and stops by itself after a minute at the latest.
/// </summary>
internal sealed class OtlpReceiver : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly Task _loop;
    private readonly Func<int, bool> _accepts;
    private readonly int _maxRequests;
    private bool _disposed;

    /// <summary>Answers the first <paramref name="failFirst"/> requests with 503 and accepts the rest.</summary>
    public OtlpReceiver(int failFirst, int maxRequests = 100)
        : this(n => n >= failFirst, maxRequests)
    {
    }

    /// <summary>
    /// The listener is started before the loop, so a client can connect as soon as the constructor
    /// returns.
    /// </summary>
    public OtlpReceiver(Func<int, bool> accepts, int maxRequests = 100)
    {
        _accepts = accepts;
        _maxRequests = maxRequests;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}";

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>The event ids of the batches that were accepted, in arrival order.</summary>
    public List<string> AcceptedEventIds() =>
        [.. Requests.Where(r => r.Status == 200).SelectMany(r => EventIds(r.Body))];

    /// <summary>
    /// Reads only the first scope of the first resource. A record without an event.id attribute
    /// makes First throw, and since the query is lazy, that happens during enumeration.
    /// </summary>
    public static IEnumerable<string> EventIds(JsonDocument body) =>
        body.RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords").EnumerateArray()
            .Select(rec => rec.GetProperty("attributes").EnumerateArray()
                .First(a => a.GetProperty("key").GetString() == "event.id").GetProperty("value").GetProperty("stringValue").GetString()!);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Cancelling releases a loop that is waiting for a request. The token source is disposed
        // last because the loop uses its token until it ends.
        _stop.Cancel();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }

    private async Task ServeAsync()
    {
        // The counter is the request number given to the accept rule, and refused requests use up
        // the limit too. With failFirst = 2, requests 0 and 1 get 503 and number 2 gets 200.
        for (int served = 0; served < _maxRequests && !_stop.IsCancellationRequested; served++)
        {
            HttpListenerContext ctx;
            try
            {
                // GetContextAsync takes no cancellation token, so WaitAsync is what lets the
                // timeout or Dispose end the wait.
                ctx = await _listener.GetContextAsync().WaitAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            using var ms = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(ms);
            int status = _accepts(served) ? 200 : 503;
            var headers = ctx.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            // Queued before the reply is sent, so a client that has its answer can rely on the
            // request being recorded.
            Requests.Enqueue(new Request(ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, headers, JsonDocument.Parse(ms.ToArray()), status));
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            var reply = status == 200 ? "{}"u8.ToArray() : """{"code":14,"message":"unavailable"}"""u8.ToArray();
            await ctx.Response.OutputStream.WriteAsync(reply);
            ctx.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe is stopped at once so that the
        // listener can bind the number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public sealed record Request(string Path, string? ContentType, IReadOnlyDictionary<string, string> Headers, JsonDocument Body, int Status);
}
