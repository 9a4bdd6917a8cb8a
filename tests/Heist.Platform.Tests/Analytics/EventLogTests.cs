/*
 * Tests how AnalyticsClient keeps its event log, one JSON object a line, in a temporary folder
 * made for each test and deleted after it. NewClient builds a client over that folder, so two
 * clients in one test share the same log, as two runs of the game would. ReadLog turns the file
 * back into events once a client has flushed or been disposed.
 */
using System.Text.Json;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Platform.Tests.Analytics;

public sealed class EventLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-analytics-").FullName;
    private string LogFile => Path.Combine(_dir, "events.jsonl");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// With no JSON given, no settings file is written here, but one left by an earlier call in the
    /// same test would still be read.
    /// </summary>
    private (AnalyticsClient Client, DebugLog Log) NewClient(string? settingsJson = null)
    {
        var log = new DebugLog(null, null, capture: true);
        var settingsFile = Path.Combine(_dir, "settings.json");
        if (settingsJson != null) File.WriteAllText(settingsFile, settingsJson);
        return (new AnalyticsClient(log, new Settings(settingsFile, log), LogFile), log);
    }

    // Whole events only: a line cut short is skipped, as the uploader skips it.
    private JsonElement[] ReadLog() => File.ReadAllLines(LogFile).Select(Parse).OfType<JsonElement>().ToArray();

    /// <summary>
    /// Null marks a line that is not valid JSON; OfType in ReadLog then drops it, since an empty
    /// nullable boxes to null.
    /// </summary>
    private static JsonElement? Parse(string line)
    {
        try { return JsonDocument.Parse(line).RootElement; }
        catch (JsonException) { return null; }
    }

    [Fact]
    public void Events_sent_before_initialise_are_held_and_written_after_it_with_every_field()
    {
        var (client, _) = NewClient();
        client.NewProgressionEvent(ProgressionStatus.Started, "Level", "0");
        // Flush succeeds even with the event still held in memory, so the missing file below shows
        // holding, not a slow writer.
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));
        Assert.False(File.Exists(LogFile));

        client.Initialize();
        client.Initialize(); // a second start changes nothing
        client.NewProgressionEvent(ProgressionStatus.Completed, "Level", "0");
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));
        client.Dispose();

        var events = ReadLog();
        Assert.Equal(new[] { "Started", "Completed" }, events.Select(e => e.GetProperty("status").GetString()));
        foreach (var e in events)
        {
            Assert.Equal("Level", e.GetProperty("environment").GetString());
            Assert.Equal("0", e.GetProperty("stage").GetString());
            Assert.Equal(client.SessionId, e.GetProperty("session").GetString());
            var time = e.GetProperty("time").GetDateTime();
            // GetDateTime gives Utc only for text ending in Z; an offset would give Local, and
            // neither would give Unspecified.
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddSeconds(1));
        }
    }

    [Fact]
    public void The_event_log_survives_a_restart_of_the_writer_and_a_line_cut_short_by_a_crash()
    {
        var (first, _) = NewClient();
        first.Initialize();
        first.NewProgressionEvent(ProgressionStatus.Started, "Level", "3");
        first.Dispose(); // a normal quit writes everything
        File.AppendAllText(LogFile, "{\"status\":\"Fai"); // the next run was killed mid-line

        var (second, _) = NewClient();
        second.NewProgressionEvent(ProgressionStatus.Failed, "Level", "3");
        second.Dispose(); // never initialised: the event is kept all the same

        var events = ReadLog();
        Assert.Equal(new[] { "Started", "Failed" }, events.Select(e => e.GetProperty("status").GetString()));
        Assert.NotEqual(events[0].GetProperty("session").GetString(), events[1].GetProperty("session").GetString());
        // Three lines: Started, the fragment, Failed. Had the second client appended straight
        // after the fragment, Failed would have been lost with it.
        Assert.Equal(3, File.ReadAllLines(LogFile).Length); // the broken line stays on a line of its own
    }

    [Fact]
    public void Bad_or_incomplete_upload_settings_keep_events_in_the_log_only()
    {
        var (client, log) = NewClient("""{"analytics": {"applicationId": "heist", "key": "k", "uploadUrl": "ftp://example.org/x"}}""");
        client.Initialize();
        Assert.False(client.IsUploading);
        Assert.Single(log.ErrorLines, l => l.Contains("not an http or https address"));
        client.Dispose();

        // An empty key also turns uploading off but logs no error, unlike the address with a wrong
        // scheme above.
        var (noKey, log2) = NewClient("""{"analytics": {"applicationId": "heist", "key": "", "uploadUrl": "http://127.0.0.1:9/e"}}""");
        noKey.Initialize();
        Assert.False(noKey.IsUploading);
        Assert.Empty(log2.ErrorLines);
        noKey.Dispose();
    }
}
