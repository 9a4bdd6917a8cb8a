using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Ads;

public class CallbackThreadTests
{
    [Fact]
    public void Answers_from_many_threads_at_once_all_react_on_the_game_thread_and_none_is_lost()
    {
        using var f = new AdsFixture();
        f.StartUp(); // the app-state listener is attached once the first app-open ad has loaded
        f.World.Log.ClearCaptured();
        int gameThread = f.World.Dispatcher.GameThreadId;
        var offThread = new List<string>();
        var networkThreads = new HashSet<int>();
        f.World.Log.LineWritten += (_, text) =>
        {
            if (Environment.CurrentManagedThreadId != gameThread) lock (offThread) offThread.Add(text);
        };
        f.Network.AppState.AppStateChanged += _ => { lock (networkThreads) networkThreads.Add(Environment.CurrentManagedThreadId); };

        const int loads = 60, reporters = 6, reports = 50;
        using var go = new ManualResetEventSlim(false);
        var threads = Enumerable.Range(0, reporters).Select(_ => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < reports; i++) f.Network.AppState.Report(AppState.Background);
        })).ToList();
        threads.ForEach(t => t.Start());

        // Loads of four kinds, all answered at the next frame start on worker threads, while six threads report
        // app-state changes straight from their own threads as the frames run.
        for (int i = 0; i < loads; i++)
        {
            f.Ads.LoadInterstitialAd();
            f.Ads.LoadRewardAd();
            f.Ads.LoadRewardedInterstitialAd();
            f.Ads.RequestBanner1();
        }
        go.Set();
        while (threads.Any(t => t.IsAlive)) f.Step();
        f.Step(2);

        Assert.Empty(offThread);
        Assert.Empty(f.Errors);
        Assert.Equal(reporters * reports, f.Count("$$ App State changed to : Background"));
        Assert.Equal(reporters, networkThreads.Count);
        Assert.Equal(loads, f.Infos.Count(l => l.StartsWith("$$ Interstitial ad loaded with response : ", StringComparison.Ordinal)));
        Assert.Equal(loads, f.Infos.Count(l => l.StartsWith("Rewarded ad loaded with response : ", StringComparison.Ordinal)));
        Assert.Equal(loads, f.Infos.Count(l => l.StartsWith("Rewarded interstitial ad loaded with response : ", StringComparison.Ordinal)));
        // Of sixty slot-2 views only the last was alive when the answers came.
        Assert.Equal(1, f.Count("$$ Banner Loaded"));
        Assert.Equal(0, f.World.Dispatcher.PendingCount);
    }
}
