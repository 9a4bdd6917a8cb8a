using System.Globalization;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The local test ad network: the ads SDK of this game, serving clearly marked test creatives from inside the
/// process. It answers the way a remote network does, after a delay and on worker threads, so that callers
/// must bring every answer onto the game thread themselves.
///
/// Timing: an answer falls due a delay after the call, counted on the host's real-time clock (the wall clock
/// in the window, the fixed frame clock in a headless run). At the start of the first frame at or after that
/// moment the network updates what it shows and then runs the listener on a thread-pool thread, waiting for
/// it to return before it hands over the next answer. Listeners are meant to post their work and return, so
/// the wait is short, and it makes a headless run repeatable: an answer and whatever its listener posts land
/// in the same frame on every run. The behaviour of each kind of ad (fill rate, latency, forced failures, the
/// frequency cap) comes from the "ads" settings section.
///
/// Ad objects, banner views and the screen are to be used from the game thread.
/// </summary>
public sealed class AdNetwork : IFrameSystem
{
    private sealed class Delivery
    {
        public double DueAt;
        public long Sequence;
        public Action? Apply;
        public Action? Callback;
    }

    // The event is disposed once the listener has returned in time; a late listener still sets it, so then it is
    // left to the collector (a slim event holds no kernel handle unless one is asked for).
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Disposed by Deliver once set in time.")]
    private sealed class CallbackWork : IThreadPoolWorkItem
    {
        public required Action Callback;
        public required DebugLog Log;
        public readonly ManualResetEventSlim Done = new(false);

        public void Execute()
        {
            try { Callback(); }
            catch (Exception ex) { Log.Error($"A listener of the ad network failed: {ex.GetType().Name}: {ex.Message}"); }
            finally { Done.Set(); }
        }
    }

    /// <summary>How long the network waits for one listener before it goes on without it.</summary>
    public static readonly TimeSpan ListenerTimeout = TimeSpan.FromSeconds(2);

    private readonly World _world;
    private readonly object _lock = new();
    private readonly List<Delivery> _pending = new();
    private readonly List<Delivery> _due = new();
    private AdNetworkSettings? _settings;
    private Random _random = new(1);
    private long _sequence;
    private long _responses;
    private bool _warnedSlowListener;

    public AdNetwork(World world)
    {
        _world = world;
        Screen = new AdScreen(this);
    }

    public int Order => -960;

    /// <summary>What the network shows: banner views and the full-screen ad, if any.</summary>
    public AdScreen Screen { get; }

    /// <summary>The application-state notifier; the window reports its focus and minimise changes to it.</summary>
    public AppStateNotifier AppState { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Fixes the reachability answer (tests); null asks the settings and then the operating system.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Raised on the calling thread for every load: the kind, the unit and the request.</summary>
    public event Action<AdFormat, string, AdRequest>? AdRequested;

    /// <summary>The "ads" settings, read on first use so that command-line overrides made at launch apply.</summary>
    public AdNetworkSettings Settings
    {
        get
        {
            if (_settings == null) Configure(_world.Settings.Section<AdNetworkSettings>(AdNetworkSettings.SectionName));
            return _settings!;
        }
    }

    /// <summary>Replaces the settings, checked and brought into range.</summary>
    public void Configure(AdNetworkSettings settings)
    {
        settings.Check(_world.Log);
        lock (_lock)
        {
            _settings = settings;
            _random = new Random(settings.seed);
        }
    }

    /// <summary>How the device reaches the network now.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is NetworkReachability fixedAnswer) return fixedAnswer;
            return Settings.reachability switch
            {
                ReachabilityMode.NotReachable => NetworkReachability.NotReachable,
                ReachabilityMode.CarrierData => NetworkReachability.ReachableViaCarrierDataNetwork,
                ReachabilityMode.LocalArea => NetworkReachability.ReachableViaLocalAreaNetwork,
                _ => NetworkStatus.Query(),
            };
        }
    }

    /// <summary>Starts the network; the completion callback comes on a worker thread once it is ready.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        var status = new InitializationStatus(true);
        Schedule(Settings.initLatency, () => IsInitialized = true, () => onComplete(status));
    }

    // ---- The frame ----------------------------------------------------------------------------------------------

    void IFrameSystem.OnFrameStart()
    {
        double now = _world.Time.RealTimeAsDouble;
        Screen.Tick(now);
        lock (_lock)
        {
            int n = 0;
            while (n < _pending.Count && _pending[n].DueAt <= now + 1e-9) n++;
            if (n == 0) return;
            for (int i = 0; i < n; i++) _due.Add(_pending[i]);
            _pending.RemoveRange(0, n);
        }
        for (int i = 0; i < _due.Count; i++) Deliver(_due[i]);
        _due.Clear();
    }

    private void Deliver(Delivery d)
    {
        try { d.Apply?.Invoke(); }
        catch (Exception ex) { _world.Log.Error($"The ad network failed to update its state: {ex.Message}"); }
        if (d.Callback == null) return;
        var work = new CallbackWork { Callback = d.Callback, Log = _world.Log };
        ThreadPool.UnsafeQueueUserWorkItem(work, preferLocal: false);
        if (work.Done.Wait(ListenerTimeout)) work.Done.Dispose();
        else if (!_warnedSlowListener)
        {
            _warnedSlowListener = true;
            _world.Log.Error("A listener of the ad network took more than 2 s to return; answers go on without waiting for it.");
        }
    }

    // ---- What the ad objects use --------------------------------------------------------------------------------

    internal double Now => _world.Time.RealTimeAsDouble;

    internal void HoldWorld(bool held) => _world.Time.Held = held;

    /// <summary>What a rewarded ad grants once watched (the "ads" settings' reward).</summary>
    public Reward Reward => new(Settings.rewardType, Settings.rewardAmount);

    // The frequency cap: from a full-screen ad's coming up until the cap's length after it has closed.
    private double _cappedUntil = double.NegativeInfinity;

    internal void NoteFullScreenClosed() => _cappedUntil = Now + Settings.frequencyCapSeconds;

    /// <summary>Whether the frequency cap holds back this kind of ad now: no fill, and a loaded one not ready.</summary>
    public bool IsCapped(AdFormat format)
    {
        var settings = Settings;
        if (settings.frequencyCapSeconds <= 0 || Array.IndexOf(settings.frequencyCapped, format) < 0) return false;
        return Screen.IsShowing || Now < _cappedUntil - 1e-9;
    }

    /// <summary>
    /// Queues an answer: <paramref name="apply"/> runs on the game thread when it falls due (state the screen
    /// shows), then <paramref name="callback"/> on a worker thread (the listener).
    /// </summary>
    internal void Schedule(double delaySeconds, Action? apply, Action? callback)
    {
        lock (_lock)
        {
            var d = new Delivery { DueAt = Now + Math.Max(0, delaySeconds), Sequence = _sequence++, Apply = apply, Callback = callback };
            int i = _pending.Count;
            while (i > 0 && _pending[i - 1].DueAt > d.DueAt) i--;
            _pending.Insert(i, d);
        }
    }

    /// <summary>The outcome of one load, drawn when it is asked for.</summary>
    internal readonly record struct LoadOutcome(double Delay, ResponseInfo? Response, LoadAdError? Error);

    internal LoadOutcome DecideLoad(AdFormat format, string? adUnitId, AdRequest? request)
    {
        var unit = adUnitId ?? "";
        AdRequested?.Invoke(format, unit, request ?? new AdRequest());
        var settings = Settings.For(format);
        double roll, spread;
        long serial;
        lock (_lock)
        {
            roll = _random.NextDouble();
            spread = _random.NextDouble();
            serial = ++_responses;
        }
        double delay = settings.latency * (0.5 + 0.5 * spread);
        var response = new ResponseInfo(string.Format(CultureInfo.InvariantCulture, "ltn-{0:D6}", serial), format, unit,
            (int)Math.Round(delay * 1000));
        if (unit.Length == 0)
            return new(delay, null, new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit ID is empty.", response));
        var formats = TestAdUnits.FormatsOf(unit);
        if (formats != null && Array.IndexOf(formats, format) < 0)
            return new(delay, null, new LoadAdError(LoadAdError.InvalidRequest, $"Invalid request: the ad unit {unit} does not serve {format} ads.", response));
        switch (settings.failure)
        {
            case AdFailure.Load:
                return new(delay, null, new LoadAdError(LoadAdError.NetworkError, "Network error: the test network is set to fail these loads.", response));
            case AdFailure.Empty:
                return new(delay, null, null);
        }
        if (IsCapped(format))
            return new(delay, null, new LoadAdError(LoadAdError.NoFill, string.Format(CultureInfo.InvariantCulture,
                "No fill: one full-screen ad per {0:0.#} s of play.", Settings.frequencyCapSeconds), response));
        if (settings.fillRate < 1 && roll >= settings.fillRate)
            return new(delay, null, new LoadAdError(LoadAdError.NoFill, "No fill.", response));
        return new(delay, response, null);
    }

    internal AdFailure FailureOf(AdFormat format) => Settings.For(format).failure;
}
