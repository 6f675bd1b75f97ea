/*
 * Gives tests a real HTTP endpoint on loopback. The constructor binds a port and starts an accept
 * loop, which hands each request to a pool task of its own. That task reads the whole body, queues
 * what it saw in Requests, asks the test's callback for an Answer and writes it out. The callback
 * therefore runs off the test's thread, and two calls may overlap. Dispose stops the listener,
 * which is also what ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MoonLeap.Game.Tests.Services;

/// <summary>What the test server answers to one request.</summary>
internal sealed record Answer(int Status, string Body = "", string? ETag = null, string? RetryAfter = null, int DelayMs = 0, string? Location = null);

/// <summary>One request as the server saw it.</summary>
internal sealed record SeenRequest(string Method, string Path, string? IfNoneMatch, string? ContentType, byte[] Body);

/// <summary>An HTTP server on a free loopback port that answers as the test says and records each request.</summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<SeenRequest, Answer> _answer;
    private readonly Task _loop;

    public TestHttpServer(Func<SeenRequest, Answer> answer)
    {
        _answer = answer;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>
    /// The path is fixed, but the listener's prefix covers the whole port, so a redirect to another
    /// path here is answered and recorded too.
    /// </summary>
    public string Url => $"http://127.0.0.1:{Port}/config";

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    /// <summary>A port nothing listens on (for a dead server).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The number is known only after Start, and
        // Stop then releases it for the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw, so the exceptions caught
                // below are the loop's normal way out.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so an answer with a long DelayMs does not hold up the next request.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var seen = new SeenRequest(request.HttpMethod, request.Url!.AbsolutePath, request.Headers["If-None-Match"], request.ContentType, body.ToArray());
        // Queued before the callback and the delay, so a request counts even when its client gives
        // up waiting.
        Requests.Enqueue(seen);
        var answer = _answer(seen);
        if (answer.DelayMs > 0)
        {
            await Task.Delay(answer.DelayMs);
        }

        try
        {
            var response = context.Response;
            response.StatusCode = answer.Status;
            if (answer.ETag != null)
            {
                response.Headers["ETag"] = answer.ETag;
            }

            if (answer.Location != null)
            {
                response.RedirectLocation = answer.Location;
            }

            if (answer.RetryAfter != null)
            {
                response.Headers["Retry-After"] = answer.RetryAfter;
            }

            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            response.ContentType = "application/json";
            // An empty body sets no length and writes nothing; Close alone then sends the status
            // and headers, as a 304 needs.
            if (bytes.Length > 0)
            {
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up first.
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits for the accept loop only, not for requests still being answered.
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}
