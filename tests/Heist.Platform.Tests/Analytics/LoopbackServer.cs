/*
 * Runs an HttpListener on a background thread that takes one request at a time, answers with the
 * status the caller's function gives for its index, and records it. The Requests list is shared
 * with the test's thread, so Serve adds to it under a lock and Snapshot copies it under the same
 * lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Heist.Platform.Tests.Analytics;

/// <summary>An HTTP server on 127.0.0.1 for the uploader: answers each request with the next status of a script.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<int, int> _statusFor;
    private readonly Thread _thread;

    public record Request(string Body, string? Authorization, int Answered);

    /// <param name="statusFor">The status for the request with this index (from 0).</param>
    public LoopbackServer(Func<int, int> statusFor, int? port = null)
    {
        _statusFor = statusFor;
        Port = port ?? FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/events";
    public List<Request> Requests { get; } = new();

    /// <summary>
    /// Port 0 lets the system choose; the probe is stopped before returning, so the port is free to
    /// bind but not reserved.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Blocks until a request comes; stopping the listener in Dispose makes it throw, which
            // ends the thread.
            try { context = _listener.GetContext(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = reader.ReadToEnd();
            int status;
            // The count before adding is this request's index. Recording comes before the answer,
            // so a client that has its answer is already in Snapshot.
            lock (Requests)
            {
                status = _statusFor(Requests.Count);
                Requests.Add(new Request(body, context.Request.Headers["Authorization"], status));
            }
            context.Response.StatusCode = status;
            context.Response.Close();
        }
    }

    public Request[] Snapshot()
    {
        lock (Requests) return Requests.ToArray();
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
