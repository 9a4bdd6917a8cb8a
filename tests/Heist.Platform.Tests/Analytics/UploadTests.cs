using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Platform.Tests.Analytics;

public sealed class UploadTests : IDisposable
{
    private const string Key = "s3cr3t-account-key";
    private static readonly UploadTiming Fast = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(5));
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-upload-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void WriteSettings(string url) => File.WriteAllText(Path.Combine(_dir, "settings.json"),
        "{\"analytics\": {\"applicationId\": \"heist-desktop\", \"key\": \"" + Key + "\", \"uploadUrl\": \"" + url + "\"}}");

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
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));

        long logLength = new FileInfo(Path.Combine(_dir, "events.jsonl")).Length;
        Assert.True(Eventually(() => client.UploadedBytes == logLength), "the events were never accepted");
        client.Dispose();

        var requests = server.Snapshot();
        Assert.True(requests.Length >= 3);
        Assert.Equal(new[] { 503, 503 }, requests.Take(2).Select(r => r.Answered));
        var accepted = requests.Last(r => r.Answered == 200);
        var body = JsonDocument.Parse(accepted.Body).RootElement;
        Assert.Equal("heist-desktop", body.GetProperty("applicationId").GetString());
        Assert.Equal(new[] { "Started", "Completed" }, body.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("status").GetString()));

        var signature = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes(accepted.Body)));
        Assert.Equal("HMAC-SHA256 " + signature, accepted.Authorization);
        Assert.All(requests, r => Assert.DoesNotContain(Key, r.Body + r.Authorization));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Key));
        Assert.Empty(log.ErrorLines); // a busy service is not the game's fault

        // The next run sends nothing twice.
        var again = new AnalyticsClient(log, new Settings(Path.Combine(_dir, "settings.json"), log), Path.Combine(_dir, "events.jsonl"), Fast);
        again.Initialize();
        Thread.Sleep(200);
        again.Dispose();
        Assert.Equal(requests.Length, server.Snapshot().Length);
    }

    [Fact]
    public void Offline_the_game_plays_on_and_its_events_wait_in_the_log_until_the_service_is_back()
    {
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
            Assert.Equal(120, game.World.Time.FrameCount); // every frame ran while the uploads failed
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));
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
            game.World.GetSystem<AnalyticsClient>()!.Initialize();
            Assert.True(Eventually(() => server.Snapshot().Length > 0));
        }
        var batch = JsonDocument.Parse(server.Snapshot()[0].Body).RootElement.GetProperty("events");
        Assert.Equal(4, batch.GetArrayLength());
    }
}
