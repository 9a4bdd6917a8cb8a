using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Analytics;

/// <summary>
/// The analytics service as the game sees it: initialise, start push notifications, send progression events.
/// Every call returns at once and never fails the game. Events go to the event log in the data folder
/// (events.jsonl), written by a background writer; events sent before initialise are held and written when it
/// comes (or at a normal quit, whichever is first). When the "analytics" settings name an upload address and
/// the account, the log is also sent there in batches, retried with growing waits while the network is away.
/// </summary>
public sealed class AnalyticsClient : IFrameSystem, IDisposable
{
    private const int RecentKept = 256;

    private readonly DebugLog _log;
    private readonly Settings _settings;
    private readonly string? _eventLogPath;
    private readonly UploadTiming _timing;
    private readonly List<ProgressionEvent> _held = new();
    private readonly List<ProgressionEvent> _recent = new();
    private EventLogWriter? _writer;
    private EventUploader? _uploader;
    private long _sequence;
    private bool _pushSaid;
    private bool _disposed;

    /// <param name="eventLogPath">The event log; null keeps events in memory only (tests).</param>
    public AnalyticsClient(DebugLog log, Settings settings, string? eventLogPath, UploadTiming? timing = null)
    {
        _log = log;
        _settings = settings;
        _eventLogPath = eventLogPath;
        _timing = timing ?? UploadTiming.Default;
        SessionId = Guid.NewGuid().ToString("N");
    }

    /// <summary>Tells this run's events apart from other runs'.</summary>
    public string SessionId { get; }
    public bool IsInitialized { get; private set; }
    public string? EventLogPath => _eventLogPath;
    /// <summary>True when events are being uploaded as well as logged.</summary>
    public bool IsUploading => _uploader != null;

    /// <summary>The latest events sent, oldest first (a few hundred at most).</summary>
    public IReadOnlyList<ProgressionEvent> RecentEvents => _recent;

    /// <summary>Starts the service with the account from the settings; a second call does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized || _disposed) return;
        IsInitialized = true;
        var account = _settings.Section<AnalyticsSettings>("analytics");
        if (_eventLogPath == null)
        {
            _log.Info("Analytics started; events are kept in memory only.");
            _held.Clear();
            return;
        }
        var upload = UploadAddress(account);
        _writer = new EventLogWriter(_eventLogPath, _log, () => _uploader?.Nudge());
        if (upload != null) _uploader = new EventUploader(_eventLogPath, upload, account.applicationId, account.key, _log, _timing);
        _log.Info(upload == null
            ? $"Analytics started; events are kept in {_eventLogPath}."
            : $"Analytics started; events are kept in {_eventLogPath} and sent to {EventUploader.Describe(upload)}.");
        foreach (var e in _held) _writer.Add(e);
        _held.Clear();
    }

    private Uri? UploadAddress(AnalyticsSettings account)
    {
        if (string.IsNullOrWhiteSpace(account.uploadUrl)) return null;
        if (!Uri.TryCreate(account.uploadUrl.Trim(), UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            _log.Error("The analytics upload address in the settings is not an http or https address; events are only kept in the event log.");
            return null;
        }
        if (string.IsNullOrWhiteSpace(account.applicationId) || string.IsNullOrEmpty(account.key))
        {
            _log.Info("The analytics settings have an upload address but no application id or key; events are only kept in the event log.");
            return null;
        }
        return url;
    }

    /// <summary>The desktop has no push notifications; said once.</summary>
    public void StartPushNotifications()
    {
        if (_pushSaid) return;
        _pushSaid = true;
        _log.Info("Push notifications are not used on the desktop.");
    }

    /// <summary>Records a progression event, stamped with the UTC time and this session; returns at once.</summary>
    public void NewProgressionEvent(ProgressionStatus status, string environment, string stage)
    {
        if (_disposed) return;
        var e = new ProgressionEvent(status, environment, stage, DateTime.UtcNow, SessionId, ++_sequence);
        if (_recent.Count == RecentKept) _recent.RemoveAt(0);
        _recent.Add(e);
        if (_writer != null) _writer.Add(e);
        else if (!IsInitialized && _eventLogPath != null) _held.Add(e);
    }

    /// <summary>Waits until every event sent so far is in the event log (tests, quitting); false on timeout.</summary>
    public bool Flush(TimeSpan timeout) => _writer == null || _writer.Flush(timeout);

    /// <summary>Bytes of the event log the service has accepted; 0 when not uploading.</summary>
    public long UploadedBytes => _uploader?.Cursor ?? 0;

    /// <summary>On a normal quit: every event reaches the event log; an upload under way is dropped and sent next time.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _uploader?.Dispose();
        if (_writer == null && _held.Count > 0 && _eventLogPath != null)
        {
            // The service was never started (a launch straight into a later scene): the events are kept all the same.
            _writer = new EventLogWriter(_eventLogPath, _log);
            foreach (var e in _held) _writer.Add(e);
            _held.Clear();
        }
        _writer?.Dispose();
    }
}
