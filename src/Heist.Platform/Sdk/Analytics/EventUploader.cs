using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Analytics;

/// <summary>
/// Sends the event log to the service in batches, on a background thread. The log is the outbox: a small
/// cursor file beside it ("events.sent") records how far the service has accepted, so events stay in the log
/// until accepted and a batch cut off by a quit is sent again at the next launch. Failures wait longer each
/// time (see <see cref="UploadTiming"/>) and never reach the game. Each batch is signed with the account key
/// (HMAC-SHA256 of the body); the key itself is never sent or logged.
/// </summary>
internal sealed class EventUploader : IDisposable
{
    public const int MaxBatch = 100;
    /// <summary>Most bytes of an answer's body read to keep its connection for the next batch.</summary>
    public const int MaxDrained = 16 * 1024;

    private readonly string _logPath;
    private readonly string _cursorPath;
    private readonly Uri _url;
    private readonly string _applicationId;
    private readonly byte[] _key;
    private readonly DebugLog _log;
    private readonly UploadTiming _timing;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private readonly WorkerFaults _faults;
    private long _cursor;
    private int _failures;
    private WaitHandle[]? _idle;
    private bool _refusedSaid;

    public EventUploader(string logPath, Uri url, string applicationId, string key, DebugLog log, UploadTiming timing)
    {
        _logPath = logPath;
        _cursorPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(logPath))!, Path.GetFileNameWithoutExtension(logPath) + ".sent");
        _url = url;
        _applicationId = applicationId;
        _key = Encoding.UTF8.GetBytes(key);
        _log = log;
        _timing = timing;
        // An answer's body is read only to see it end (see Judge); a long one closes the connection.
        _http = new HttpClient(new SocketsHttpHandler
        {
            // A redirect is an answer to report, never to follow (see Send).
            AllowAutoRedirect = false,
            ConnectTimeout = timing.RequestTimeout,
            MaxResponseDrainSize = MaxDrained,
            ResponseDrainTimeout = TimeSpan.FromSeconds(1),
        })
        {
            Timeout = timing.RequestTimeout,
            MaxResponseContentBufferSize = MaxDrained,
        };
        _faults = new WorkerFaults(log, "the analytics uploader", timing.FirstRetry, timing.LongestRetry);
        var cursor = ReadCursor();
        _cursor = cursor ?? 0;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics uploader" };
        if (cursor != null) _thread.Start();
    }

    /// <summary>Bytes of the log the service has accepted.</summary>
    public long Cursor => Interlocked.Read(ref _cursor);

    /// <summary>Batches accepted since start.</summary>
    public int Accepted { get; private set; }

    /// <summary>New lines are in the log.</summary>
    public void Nudge() => _wake.Set();

    private void Run()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                SendNext(token);
                _faults.Cleared();
            }
            catch (Exception ex)
            {
                // An event log that cannot be read (a folder of that name, no permission): wait and try again.
                token.WaitHandle.WaitOne(_faults.Fault(ex));
            }
        }
    }

    private void SendNext(CancellationToken token)
    {
        var batch = ReadBatch();
        if (batch.Consumed == 0)
        {
            WaitHandle.WaitAny(_idle ??= new[] { _wake, token.WaitHandle });
            return;
        }
        if (batch.Count == 0) { Advance(batch.Consumed); return; } // only broken lines: skip them

        var (accepted, retryAfter) = Send(batch.Body, token);
        if (token.IsCancellationRequested) return;
        if (accepted)
        {
            Advance(batch.Consumed);
            Accepted++;
            if (_failures > 0) _log.Info("Analytics events are being sent again.");
            _failures = 0;
            _refusedSaid = false;
            return;
        }
        _failures++;
        var wait = _timing.RetryAfter(_failures);
        if (retryAfter is TimeSpan asked && asked > wait) wait = asked < _timing.LongestRetry ? asked : _timing.LongestRetry;
        token.WaitHandle.WaitOne(wait);
    }

    private readonly record struct Batch(long Consumed, int Count, byte[] Body);

    // Reads whole lines from the cursor on: at most MaxBatch events, and never a line still being written.
    private Batch ReadBatch()
    {
        try
        {
            // Only a regular file is read (a named pipe would block); the event log's writer says what stands there.
            if (DataFile.NotRegular(_logPath) != null) return default;
            using var file = new FileStream(_logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < _cursor) Advance(-_cursor); // the log was replaced: start it over
            if (file.Length == _cursor) return default;
            file.Position = _cursor;
            var rest = new byte[Math.Min(file.Length - _cursor, 1 << 20)];
            file.ReadExactly(rest);

            using var body = new MemoryStream();
            using (var json = new Utf8JsonWriter(body))
            {
                json.WriteStartObject();
                json.WriteString("applicationId", _applicationId);
                json.WriteStartArray("events");
                long consumed = 0;
                int count = 0, start = 0;
                while (count < MaxBatch)
                {
                    int end = Array.IndexOf(rest, (byte)'\n', start);
                    if (end < 0) break;
                    var line = rest.AsSpan(start, end - start);
                    if (IsJsonObject(line))
                    {
                        json.WriteRawValue(line, skipInputValidation: true);
                        count++;
                    }
                    start = end + 1;
                    consumed = start;
                }
                // A run of garbage with no line end at all (a damaged file) is skipped whole.
                if (consumed == 0 && rest.Length == 1 << 20) consumed = rest.Length;
                json.WriteEndArray();
                json.WriteEndObject();
                json.Flush();
                return new Batch(consumed, count, body.ToArray());
            }
        }
        catch (FileNotFoundException) { return default; }
        catch (DirectoryNotFoundException) { return default; }
        catch (IOException) { return default; }
    }

    private static bool IsJsonObject(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException) { return false; }
    }

    private (bool Accepted, TimeSpan? RetryAfter) Send(byte[] body, CancellationToken token)
    {
        try
        {
            var content = new BatchContent(body);
            using var request = new HttpRequestMessage(HttpMethod.Post, _url) { Content = content };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("HMAC-SHA256", Convert.ToBase64String(HMACSHA256.HashData(_key, body)));
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, token);
            int code = (int)response.StatusCode;
            if (code is >= 300 and < 400)
            {
                // Followed, a redirect would send the events (or, turned into a GET, nothing at all) where nobody
                // configured them, and the other place's 200 would pass for the service's.
                var to = response.Headers.Location is { } location ? Describe(location.IsAbsoluteUri ? location : new Uri(_url, location)) : "nowhere";
                Refused($"The analytics service answered HTTP {code.ToString(CultureInfo.InvariantCulture)} pointing to {to}; uploads go only to the configured address, so the events stay in the event log and are sent again later.");
                return (false, response.Headers.RetryAfter?.Delta);
            }
            if (response.IsSuccessStatusCode) return Judge(response, content, token);
            bool passing = code is 408 or 429 || code >= 500;
            if (passing) Failed($"the service answered HTTP {code}");
            else Refused($"The analytics service refused the events (HTTP {code.ToString(CultureInfo.InvariantCulture)}); they stay in the event log.");
            return (false, response.Headers.RetryAfter?.Delta);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { return (false, null); }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            Failed(ex is OperationCanceledException ? "no answer in time" : DebugLog.OneLine(ex.Message));
            return (false, null);
        }
    }

    // A 2xx is the service's word that it has stored the whole batch, but only once that word has arrived whole: the
    // answer read to its end (a connection cut or stalled before then may be anyone's), after the whole batch was
    // sent, and not a web page (a network's sign-in page answers 200 to anything).
    private (bool Accepted, TimeSpan? RetryAfter) Judge(HttpResponseMessage response, BatchContent content, CancellationToken token)
    {
        if (!content.Sent)
        {
            Failed("the service answered before it had the whole batch");
            return (false, null);
        }
        if (response.Content.Headers.ContentType?.MediaType is "text/html" or "application/xhtml+xml")
        {
            Refused($"The analytics address {Describe(_url)} answered with a web page, not as the service does; the events stay in the event log and are sent again later.");
            return (false, null);
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(_timing.RequestTimeout);
        using var stream = response.Content.ReadAsStream(timeout.Token);
        var sink = new byte[4096];
        long read = 0;
        int n;
        while ((n = stream.ReadAsync(sink, timeout.Token).AsTask().GetAwaiter().GetResult()) > 0)
        {
            read += n;
            if (read > MaxDrained)
            {
                Failed($"the service's answer runs past {MaxDrained / 1024} KB");
                return (false, null);
            }
        }
        return (true, null);
    }

    // Said once a run of failures: a refusal the player or the service's owner must fix.
    private void Refused(string line)
    {
        if (_refusedSaid) return;
        _refusedSaid = true;
        _log.Error(line);
    }

    /// <summary>A batch's bytes as a request body that knows whether all of them were handed to the connection.</summary>
    private sealed class BatchContent(byte[] body) : HttpContent
    {
        public bool Sent { get; private set; }

        protected override void SerializeToStream(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken)
        {
            stream.Write(body);
            stream.Flush();
            Sent = true;
        }

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
            await SerializeToStreamAsync(stream, context, CancellationToken.None).ConfigureAwait(false);

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken)
        {
            await stream.WriteAsync(body, cancellationToken).ConfigureAwait(false);
            await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
            Sent = true;
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }

    // Said once when uploads start failing, and once when they work again; an offline game is not an error.
    private void Failed(string reason)
    {
        if (_failures == 0) _log.Info($"Analytics events could not be sent to {Describe(_url)} ({reason}); they stay in the event log and are sent later.");
    }

    /// <summary>The address without anything that might be private (user, path, query).</summary>
    public static string Describe(Uri url) => $"{url.Scheme}://{url.Host}:{url.Port.ToString(CultureInfo.InvariantCulture)}";

    // How far the service has accepted; null when the cursor file is something that cannot be read (a named pipe,
    // a link to a device): then nothing is sent this run, for sending from the start would send all again.
    private long? ReadCursor()
    {
        var text = DataFile.ReadText(_cursorPath, 64, out var unreadable);
        if (unreadable != null && DataFile.NotRegular(_cursorPath) != null)
        {
            _log.Error($"The analytics cursor {_cursorPath} cannot be read ({unreadable}); no events are sent this run and they stay in the event log.");
            return null;
        }
        return long.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private void Advance(long bytes)
    {
        long value = Interlocked.Add(ref _cursor, bytes);
        try
        {
            var temp = _cursorPath + ".tmp";
            File.WriteAllText(temp, value.ToString(CultureInfo.InvariantCulture));
            File.Move(temp, _cursorPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; at worst a batch is sent twice after a restart.
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(2));
        _http.Dispose();
    }
}
