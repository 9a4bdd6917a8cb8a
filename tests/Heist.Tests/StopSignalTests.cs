using System.Diagnostics;
using Heist.Platform.Replay;

namespace Heist.Tests;

/// <summary>The game asked to stop by the system (Ctrl+C, a log-out) ends its run as if its window were closed.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-stop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // SIGTERM, as a log-out sends; Ctrl+C's SIGINT takes the same way in, but a shell running the tests in the
    // background may start them with it ignored.
    [Fact]
    public async Task A_stop_signal_ends_the_run_with_its_recording_written()
    {
        const string signal = "TERM";
        if (OperatingSystem.IsWindows()) return;
        string recording = Path.Combine(_dir, $"{signal}.replay");
        var program = Path.Combine(AppContext.BaseDirectory, "Heist.dll");
        using var game = Process.Start(new ProcessStartInfo("dotnet",
            new[] { program, "--headless", "--level", "0", "--data-dir", Path.Combine(_dir, signal), "--record", recording })
        { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // Left alone it would run on at the fail panel for ever: it stops only when asked.
        await Task.Delay(1000);
        if (game.HasExited) Assert.Fail("the game ended before it was asked to stop: " + await errors);
        using (var kill = Process.Start("kill", $"-{signal} {game.Id}")) await kill.WaitForExitAsync();

        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(patience.Token);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await output}{await errors}");
        Assert.True(ReplayFile.Load(recording).FrameCount > 0, "the recording was written");
    }
}
