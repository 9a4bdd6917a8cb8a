namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// What the network shows in the window: the banner views that exist and the full-screen ad, if one is up.
/// While a full-screen ad covers the game its world's game time is held (<see cref="Core.GameTime.Held"/>).
/// The window's drawing and pointer read it; headless runs and tests look at it directly. Nobody can click in
/// a headless run, so there a full-screen ad closes itself shortly after its countdown.
/// </summary>
public sealed class AdScreen
{
    /// <summary>How long after its countdown an ad closes itself when <see cref="AutoClose"/> is set.</summary>
    public const float AutoCloseDelay = 0.5f;

    private readonly AdNetwork _network;
    private readonly List<BannerView> _banners = new();
    private double _now;

    internal AdScreen(AdNetwork network) => _network = network;

    /// <summary>Banner views that exist (created and not destroyed), on screen or not, oldest first.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    public FullScreenPresentation? Showing { get; private set; }

    /// <summary>True while a full-screen ad covers the game: its devices are blocked and its world stands still.</summary>
    public bool IsShowing => Showing != null;

    /// <summary>
    /// Raised on the game thread when a full-screen ad comes up (true) and when it goes (false), for what must let
    /// go of the player while one covers the game (a captured cursor, say).
    /// </summary>
    public event Action<bool>? ShowingChanged;

    /// <summary>Close full-screen ads without a click (headless hosts).</summary>
    public bool AutoClose { get; set; }

    internal void Add(BannerView view) => _banners.Add(view);

    internal void Remove(BannerView view) => _banners.Remove(view);

    internal void Present(FullScreenAd ad, Action<Reward>? onReward)
    {
        float seconds = _network.Settings.creativeSeconds;
        var p = new FullScreenPresentation(ad, onReward, _now, seconds, _network.Reward) { Remaining = seconds };
        SetShowing(p);
        if (seconds <= 0f) Finish(p);
    }

    internal void Tick(double now)
    {
        _now = now;
        var p = Showing;
        if (p == null) return;
        if (p.Remaining > 0f)
        {
            p.Remaining = (float)Math.Max(0, p.StartedAt + p.Seconds - now);
            if (p.Remaining <= 0f) Finish(p);
        }
        else if (AutoClose && now >= p.StartedAt + p.Seconds + AutoCloseDelay) Close();
    }

    private void SetShowing(FullScreenPresentation? p)
    {
        bool was = Showing != null;
        Showing = p;
        if (was == (p != null)) return;
        // The world waits beneath the ad from the next frame on, and goes on from the frame after it closes.
        _network.HoldWorld(p != null);
        ShowingChanged?.Invoke(p != null);
    }

    private void Finish(FullScreenPresentation p)
    {
        p.Remaining = 0f;
        if (p.OnReward == null || p.RewardGranted) return;
        p.RewardGranted = true;
        var grant = p.OnReward;
        var reward = p.Reward;
        _network.Schedule(0, null, () => grant(reward));
    }

    /// <summary>Closes the full-screen ad if its countdown has run out; true when it closed.</summary>
    public bool Close()
    {
        var p = Showing;
        if (p == null || !p.Closable) return false;
        SetShowing(null);
        _network.NoteFullScreenClosed();
        p.Ad.ReportClosed();
        return true;
    }

    /// <summary>The player clicked the creative.</summary>
    public void ClickCreative()
    {
        var p = Showing;
        if (p == null) return;
        p.Ad.ReportClicked();
    }

    /// <summary>
    /// A click in a window of the given size. While a full-screen ad is up every click is its own (true); the
    /// close button closes it and the creative reports a click. Otherwise nothing is taken (false).
    /// </summary>
    public bool Click(float x, float y, float width, float height)
    {
        if (Showing == null) return false;
        if (AdLayout.CloseButton(width, height).Contains(x, y)) Close();
        else if (AdLayout.Creative(width, height).Contains(x, y)) ClickCreative();
        return true;
    }
}
