using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Heist.Platform.Tests.Analytics;

/// <summary>
/// A raw HTTP server on 127.0.0.1 that reads each request whole and then answers it as a script says, however
/// badly: a redirect, a body without end, a connection reset after the status line, an answer dripped out slowly.
/// </summary>
public sealed class MisbehavingServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Action<Stream, Socket> _answer;
    private readonly Thread _thread;
    private int _requests;
    private long _sent;

    /// <param name="answer">Writes the answer to one request (the socket is there to reset it).</param>
    public MisbehavingServer(Action<Stream, Socket> answer)
    {
        _answer = answer;
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url => $"http://127.0.0.1:{Port}/events";
    public int Requests => Volatile.Read(ref _requests);
    /// <summary>Bytes of answers written so far.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    public void Count(long bytes) => Interlocked.Add(ref _sent, bytes);

    private void Serve()
    {
        while (true)
        {
            TcpClient client;
            try { client = _listener.AcceptTcpClient(); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            var worker = new Thread(() =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        while (ReadRequest(stream))
                        {
                            Interlocked.Increment(ref _requests);
                            _answer(stream, client.Client);
                        }
                    }
                    catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException) { } // the uploader hung up
                }
            })
            { IsBackground = true };
            worker.Start();
        }
    }

    // The request's head up to its blank line, then as many body bytes as it announces; false at the connection's end.
    private static bool ReadRequest(Stream stream)
    {
        var head = new StringBuilder();
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = stream.ReadByte();
            if (b < 0) return false;
            head.Append((char)b);
        }
        var length = head.ToString().Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        int remaining = length == null ? 0 : int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var buffer = new byte[4096];
        while (remaining > 0)
        {
            int n = stream.Read(buffer, 0, Math.Min(buffer.Length, remaining));
            if (n <= 0) return false;
            remaining -= n;
        }
        return true;
    }

    public void Dispose() => _listener.Stop();
}
