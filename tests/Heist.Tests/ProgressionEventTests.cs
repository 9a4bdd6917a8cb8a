/*
 * Sends progression events from a running world and checks what reaches the analytics file in a
 * temporary data folder. The world is disposed before the file is read back, one JSON document per
 * line. Stages follow the static selected level, which must be 0 when the first event goes out for
 * the expected values to hold.
 */
using System.Text.Json;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests;

public sealed class ProgressionEventTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-progress-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Level_events_land_in_the_event_log_with_their_status_environment_and_stage()
    {
        var data = new DataFolder(_dir);
        using (var g = new GameWorld(data))
        {
            g.World.LoadNow(0); // the launch scene starts the service
            g.Game.Step();
            Assert.True(g.World.GetSystem<AnalyticsClient>()!.IsInitialized);

            ProgressionEvents.Send(g.World, ProgressionStatus.Started);
            ProgressionEvents.Send(g.World, ProgressionStatus.Completed);
            AppController.SelectedLevel++; // the win panel's next button
            ProgressionEvents.Send(g.World, ProgressionStatus.Started);
            ProgressionEvents.Send(g.World, ProgressionStatus.Failed);
            Assert.Empty(g.Game.Log.ErrorLines);
        }

        var events = File.ReadAllLines(data.AnalyticsFile).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "Started:0", "Completed:0", "Started:1", "Failed:1" },
            events.Select(e => $"{e.GetProperty("status").GetString()}:{e.GetProperty("stage").GetString()}"));
        Assert.All(events, e => Assert.Equal("Level", e.GetProperty("environment").GetString()));
        // All four events share one session id, since they came from one run of the world.
        Assert.Single(events.Select(e => e.GetProperty("session").GetString()).Distinct());
        // Pins the enum to exactly three members numbered 0 to 2, so adding or renumbering one
        // fails here.
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<ProgressionStatus>().Select(s => (int)s));
    }
}
