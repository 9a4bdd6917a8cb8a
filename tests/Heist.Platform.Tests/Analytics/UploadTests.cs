/*
 * Runs the analytics client against small HTTP servers on the loopback address and checks that
 * events stay in the local log until the configured service accepts them. A test writes
 * settings.json into its own temporary folder, creates a client directly or inside a headless
 * game, initialises it and records events. Uploading goes on in the background, so results are
 * polled through Eventually instead of being read at once. The folder is the state that outlives a
 * client: events.jsonl holds the events and events.sent how far they were sent, which lets a later
 * client carry on.
 */
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Platform.Tests.Analytics;

public sealed class UploadTests : IDisposable
{
    /// <summary>
    /// Signs the uploads, and is searched for in requests and log lines, where it must not turn up.
    /// </summary>
    private const string Key = "s3cr3t-account-key";
    /// <summary>
    /// Short spans, so that several tries fit into the five seconds or so that Eventually waits.
    /// </summary>
    private static readonly UploadTiming Fast = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(5));
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees the log or settings of
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-upload-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The JSON is joined from plain text without escaping, so the address must not contain quotes
    /// or backslashes.
    /// </summary>
    private void WriteSettings(string url) => File.WriteAllText(Path.Combine(_dir, "settings.json"),
        "{\"analytics\": {\"applicationId\": \"heist-desktop\", \"key\": \"" + Key + "\", \"uploadUrl\": \"" + url + "\"}}");

    /// <summary>
    /// Polls 200 times with 25 ms between, about five seconds, and returns as soon as the condition
    /// holds. A timeout gives false, not an exception, so the caller has to assert the result.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        for (int i = 0; i < 200; i++)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        return condition();
    }

    [Fact]
    public void Uploads_are_retried_until_the_loopback_server_accepts_and_are_signed_not_keyed()
    {
        // Two refusals while the service is busy, then acceptance.
        using var server = new LoopbackServer(i => i < 2 ? 503 : 200);
        WriteSettings(server.Url);
        var log = new DebugLog(null, null, capture: true);
        var client = new AnalyticsClient(log, new Settings(Path.Combine(_dir, "settings.json"), log), Path.Combine(_dir, "events.jsonl"), Fast);
        client.Initialize();
        Assert.True(client.IsUploading);
        client.NewProgressionEvent(ProgressionStatus.Started, "Level", "0");
        client.NewProgressionEvent(ProgressionStatus.Completed, "Level", "0");
        // Flushing first makes sure both events are in the file before its length is measured
        // below; a length taken too early could never match.
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));

        long logLength = new FileInfo(Path.Combine(_dir, "events.jsonl")).Length;
        // UploadedBytes counts bytes of the log file, so it equals the file's length once
        // everything has been accepted.
        Assert.True(Eventually(() => client.UploadedBytes == logLength), "the events were never accepted");
        client.Dispose();

        var requests = server.Snapshot();
        Assert.True(requests.Length >= 3);
        Assert.Equal(new[] { 503, 503 }, requests.Take(2).Select(r => r.Answered));
        var accepted = requests.Last(r => r.Answered == 200);
        var body = JsonDocument.Parse(accepted.Body).RootElement;
        Assert.Equal("heist-desktop", body.GetProperty("applicationId").GetString());
        Assert.Equal(new[] { "Started", "Completed" }, body.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("status").GetString()));

        // Computes the signature again from the body as received. It covers the exact text, so any
        // change to the body after signing would break the match.
        var signature = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes(accepted.Body)));
        Assert.Equal("HMAC-SHA256 " + signature, accepted.Authorization);
        Assert.All(requests, r => Assert.DoesNotContain(Key, r.Body + r.Authorization));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Key));
        Assert.Empty(log.ErrorLines); // a busy service is not the game's fault

        // The next run sends nothing twice.
        var again = new AnalyticsClient(log, new Settings(Path.Combine(_dir, "settings.json"), log), Path.Combine(_dir, "events.jsonl"), Fast);
        // A second client on the same folder must pick up the stored position. The short wait
        // gives a wrong resend time to show up as an extra request.
        again.Initialize();
        Thread.Sleep(200);
        again.Dispose();
        Assert.Equal(requests.Length, server.Snapshot().Length);
    }

    [Fact]
    public void Offline_the_game_plays_on_and_its_events_wait_in_the_log_until_the_service_is_back()
    {
        // The port is chosen before anything listens, so the address in the settings is still
        // right when the server starts on it later.
        int port = LoopbackServer.FreePort(); // nothing listens here yet
        WriteSettings($"http://127.0.0.1:{port}/events");
        var data = new DataFolder(_dir);
        using (var game = HeadlessGame.Create(data: data))
        {
            var analytics = game.World.GetSystem<AnalyticsClient>()!;
            analytics.Initialize();
            for (int i = 0; i < 3; i++)
            {
                analytics.NewProgressionEvent(ProgressionStatus.Started, "Level", "1");
                game.Step(30);
            }
            analytics.NewProgressionEvent(ProgressionStatus.Failed, "Level", "1");
            game.Step(30);
            // Three rounds of 30 steps and a last one of 30 make 120 frames, with four events
            // recorded on the way.
            Assert.Equal(120, game.World.Time.FrameCount); // every frame ran while the uploads failed
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));
            // Being offline is logged as information, and the error lines must stay empty.
            Assert.True(Eventually(() => game.Log.InfoLines.Any(l => l.Contains("could not be sent"))));
            Assert.Equal(0, analytics.UploadedBytes);
            Assert.Empty(game.Log.ErrorLines);
            Assert.DoesNotContain(game.Log.Lines, l => l.Text.Contains(Key));
        }
        Assert.Equal(4, File.ReadAllLines(data.AnalyticsFile).Length);

        // The next launch finds the service up: every held event goes in one batch.
        using var server = new LoopbackServer(_ => 200, port);
        using (var game = HeadlessGame.Create(data: data))
        {
            // No frame is stepped here: initialising is enough to start sending what the last run
            // left behind.
            game.World.GetSystem<AnalyticsClient>()!.Initialize();
            Assert.True(Eventually(() => server.Snapshot().Length > 0));
        }
        var batch = JsonDocument.Parse(server.Snapshot()[0].Body).RootElement.GetProperty("events");
        Assert.Equal(4, batch.GetArrayLength());
    }

    [Fact]
    public void An_answer_with_an_endless_body_is_judged_by_its_status_and_its_connection_dropped()
    {
        // A broken service: "500" and then a body that never ends.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can only be read once the listener has
        // started.
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        int requests = 0;
        long sent = 0;
        var server = new Thread(() =>
        {
            // One chunk of a chunked body, 64 KB of it, sent again and again.
            var chunk = new byte[6 + 0x10000 + 2];
            Array.Fill(chunk, (byte)'x');
            "10000\r\n"u8.CopyTo(chunk);
            "\r\n"u8.CopyTo(chunk.AsSpan(chunk.Length - 2));
            while (true)
            {
                System.Net.Sockets.TcpClient client;
                // Stopped while waiting, or before the loop came round again: either way the test is over.
                try { client = listener.AcceptTcpClient(); }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException) { return; }
                // Counts connections, and the request itself is never read. The client drops the
                // connection after an answer, so one connection stands for one try.
                Interlocked.Increment(ref requests);
                using (client)
                {
                    var stream = client.GetStream();
                    try
                    {
                        stream.Write("HTTP/1.1 500 Internal Server Error\r\nTransfer-Encoding: chunked\r\n\r\n"u8);
                        // The limit of 4 GiB keeps the thread from writing forever to a client
                        // that never hangs up. Normally the write fails first, when the client
                        // closes the connection.
                        while (Interlocked.Read(ref sent) < 4L << 30) { stream.Write(chunk); Interlocked.Add(ref sent, chunk.Length); }
                    }
                    catch (IOException) { } // the uploader hung up
                }
            }
        })
        { IsBackground = true };
        server.Start();
        // Stopping the listener in the finally block makes the waiting accept throw, which ends
        // the server thread even when an assertion fails.
        try
        {
            WriteSettings($"http://127.0.0.1:{port}/events");
            var log = new DebugLog(null, null, capture: true);
            var client = new AnalyticsClient(log, new Settings(Path.Combine(_dir, "settings.json"), log), Path.Combine(_dir, "events.jsonl"), Fast);
            client.Initialize();
            client.NewProgressionEvent(ProgressionStatus.Started, "Level", "0");
            Assert.True(Eventually(() => Volatile.Read(ref requests) >= 3), "the uploader tried again after each refusal");
            client.Dispose();
            // What it took in is bounded by the connection's buffers, not by what the server had to say.
            Assert.True(Interlocked.Read(ref sent) < 64L << 20, $"{Interlocked.Read(ref sent)} bytes were sent to it");
            // A 500 is a refusal however much body follows it, so the sent position must not move.
            Assert.Equal(0, client.UploadedBytes);
        }
        finally { listener.Stop(); }
    }

    // What a broken service, or something standing in its place, answers to every batch.
    public static TheoryData<string> Misbehaviours() => new() { "301", "302", "303", "307", "308", "endless 200", "reset after the status line", "slow drip", "web page", "cut body" };

    /// <summary>
    /// Called on a server thread for each request read. Kinds without a case of their own are the
    /// redirect status codes, which the default branch writes into the status line.
    /// </summary>
    private static void Misbehave(string kind, Stream stream, Socket socket, MisbehavingServer server, int elsewhere)
    {
        void Write(string text)
        {
            var bytes = Encoding.ASCII.GetBytes(text);
            stream.Write(bytes);
            server.Count(bytes.Length);
        }
        switch (kind)
        {
            case "endless 200":
                Write("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
                // The chunk size is in hexadecimal: 10000 announces the 0x10000 = 65536 characters
                // that follow. No closing zero-size chunk is sent, so the body has no end.
                var chunk = "10000\r\n" + new string('x', 0x10000) + "\r\n";
                while (server.Sent < 4L << 30) Write(chunk);
                break;
            case "reset after the status line":
                Write("HTTP/1.1 200 OK\r\n");
                // Lingering for zero seconds makes Close reset the connection instead of ending it
                // in order.
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
                break;
            case "slow drip":
                // A valid answer of 38 characters at 150 ms each takes about 5.7 s, far beyond the
                // one second that is the longest span in the test's timing.
                foreach (var c in "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n")
                {
                    Write(c.ToString());
                    Thread.Sleep(150);
                }
                break;
            case "web page":
                // A complete answer whose 27-byte body matches its announced length. The test
                // still expects nothing to be marked sent, so status 200 alone does not count as
                // acceptance.
                Write("HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: 27\r\n\r\n<html>Please sign in</html>");
                break;
            case "cut body":
                // Announces 100 bytes, sends six and closes, so the status looks good but the
                // answer is not whole.
                Write("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"ok\":");
                socket.Close();
                break;
            default:
                Write($"HTTP/1.1 {kind} Moved\r\nLocation: http://127.0.0.1:{elsewhere}/elsewhere\r\nContent-Length: 0\r\n\r\n");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Misbehaviours))]
    public void Nothing_is_marked_sent_that_the_configured_service_did_not_accept_whole(string kind)
    {
        // Accepts whatever it is sent and records it, so a redirect that was followed would show
        // in its snapshot.
        using var elsewhere = new LoopbackServer(_ => 200);
        // Declared before it is assigned because the callback refers to it. The callback runs only
        // on a request, and the client that sends one is created later.
        MisbehavingServer? server = null;
        server = new MisbehavingServer((stream, socket) => Misbehave(kind, stream, socket, server!, elsewhere.Port));
        using var _ = server;
        WriteSettings(server.Url);
        var log = new DebugLog(null, null, capture: true);
        // The last span is shorter than in Fast, so that slow answers are given up early enough
        // for three requests within Eventually's wait.
        var timing = new UploadTiming(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(1));
        var client = new AnalyticsClient(log, new Settings(Path.Combine(_dir, "settings.json"), log), Path.Combine(_dir, "events.jsonl"), timing);
        client.Initialize();
        client.NewProgressionEvent(ProgressionStatus.Started, "Level", "0");
        client.NewProgressionEvent(ProgressionStatus.Completed, "Level", "0");
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(Eventually(() => server.Requests >= 3), $"the uploader tried again after each failure ({server.Requests} requests)");
        client.Dispose();

        Assert.Equal(0, client.UploadedBytes);
        // A missing file and one holding "0" both mean that nothing was sent; any other content
        // means the position moved.
        Assert.False(File.Exists(Path.Combine(_dir, "events.sent")) && File.ReadAllText(Path.Combine(_dir, "events.sent")) != "0", "events.sent moved on");
        Assert.Equal(2, File.ReadAllLines(Path.Combine(_dir, "events.jsonl")).Length);
        Assert.Empty(elsewhere.Snapshot());
        // The connection's buffers bound what is taken in, not what the server has to say.
        Assert.True(server.Sent < 64L << 20, $"{server.Sent} bytes were sent to it");
        // Only the redirect codes are three characters long. Single also shows that the error is
        // logged once, although at least three requests were answered this way.
        if (kind.Length == 3)
            Assert.Equal($"The analytics service answered HTTP {kind} pointing to http://127.0.0.1:{elsewhere.Port}; uploads go only to the configured address, so the events stay in the event log and are sent again later.", Assert.Single(log.ErrorLines));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Key));
    }

    [Fact]
    public void An_event_log_that_cannot_be_read_is_reported_once_and_the_game_plays_on()
    {
        using var server = new LoopbackServer(_ => 200);
        WriteSettings(server.Url);
        var data = new DataFolder(_dir);
        Directory.CreateDirectory(data.AnalyticsFile); // a folder where the event log should be
        using var game = HeadlessGame.Create(data: data);
        var analytics = game.World.GetSystem<AnalyticsClient>()!;
        analytics.Initialize();
        analytics.NewProgressionEvent(ProgressionStatus.Started, "Level", "2");
        // 20 rounds of 3 steps make the 60 frames checked below. The pauses add some 400 ms of
        // real time for the background work to fail repeatedly, so that one error line shows it is
        // not repeated.
        for (int i = 0; i < 20; i++)
        {
            game.Step(3);
            Thread.Sleep(20);
        }
        Assert.Equal(60, game.World.Time.FrameCount);
        Assert.True(Eventually(() => game.Log.ErrorLines.Any(l => l.StartsWith("The analytics event log", StringComparison.Ordinal))));
        Assert.Equal($"The analytics event log {data.AnalyticsFile} could not be written (it is a folder, not a file); its events are kept and written again shortly.", Assert.Single(game.Log.ErrorLines));
        // No event reached the file, so there was nothing to upload even though the server would
        // have accepted it.
        Assert.Empty(server.Snapshot());
    }
}
