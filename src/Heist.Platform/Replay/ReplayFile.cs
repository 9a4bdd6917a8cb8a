using System.IO.Compression;
using System.Text;

namespace Heist.Platform.Replay;

/// <summary>How a recorded run began: enough to start the very same run again.</summary>
public sealed class ReplayStart
{
    public int Seed { get; set; }
    /// <summary>The build index the run started at, and the one it passed through for its services (or -1).</summary>
    public int Scene { get; set; }
    public int ServicesScene { get; set; } = -1;
    /// <summary>The game's own flags the run was started with (name with its dashes → value).</summary>
    public Dictionary<string, string> GameFlags { get; } = new(StringComparer.Ordinal);
    /// <summary>The saved progress and the settings as the run found them (the files' text), or null when there were none.</summary>
    public string? Store { get; set; }
    public string? Settings { get; set; }
    /// <summary>How the machine reached the network when the run started (the local ad network asks), or null.</summary>
    public int? Reachability { get; set; }
    /// <summary>Whether full-screen ads closed themselves (a headless run) or waited for their close button (the window).</summary>
    public bool AdsCloseThemselves { get; set; }
    /// <summary>Whether each frame was drawn: the interface lays itself out as it paints, so a replay paints too (unseen).</summary>
    public bool Drawn { get; set; }
}

/// <summary>How a run ended: the world's hash at each second of game time, and the game's own account of its end.</summary>
public sealed class ReplayOutcome
{
    public List<(int Second, ulong Hash)> Hashes { get; } = new();
    /// <summary>"name: value" lines (the level's result, the time left, the progress, the event log's lines ...).</summary>
    public List<string> Lines { get; } = new();
}

/// <summary>
/// A replay file: a short plain header (what wrote it: the format and the game's version), then compressed the
/// run's start, its frames (only what changed, runs of unchanged frames as a count) and its outcome.
/// </summary>
public sealed class ReplayFile
{
    // 2: the interface's rectangles count in the world hash only by whether they show.
    public const int FormatVersion = 2;
    public const string Extension = ".replay";
    private static readonly byte[] Magic = "RPLY"u8.ToArray();

    public required string GameVersion { get; init; }
    public int Format { get; init; } = FormatVersion;
    public required ReplayStart Start { get; init; }
    public int FrameCount { get; init; }
    /// <summary>The frames as <see cref="ReplayFrame"/> wrote them.</summary>
    public required byte[] Frames { get; init; }
    public required ReplayOutcome Outcome { get; init; }

    public sealed class UnreadableException : Exception
    {
        public UnreadableException(string message) : base(message) { }
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
            {
                head.Write(Magic);
                head.Write(Format);
                head.Write(GameVersion);
            }
            using var zip = new BrotliStream(file, CompressionLevel.SmallestSize);
            using var w = new BinaryWriter(zip, Encoding.UTF8);
            w.Write(Start.Seed);
            w.Write(Start.Scene);
            w.Write(Start.ServicesScene);
            w.Write(Start.GameFlags.Count);
            foreach (var (k, v) in Start.GameFlags.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.Write(k);
                w.Write(v);
            }
            WriteText(w, Start.Store);
            WriteText(w, Start.Settings);
            w.Write(Start.Reachability ?? -1);
            w.Write(Start.AdsCloseThemselves);
            w.Write(Start.Drawn);
            w.Write(FrameCount);
            w.Write(Frames.Length);
            w.Write(Frames);
            w.Write(Outcome.Hashes.Count);
            foreach (var (s, h) in Outcome.Hashes)
            {
                w.Write(s);
                w.Write(h);
            }
            w.Write(Outcome.Lines.Count);
            foreach (var line in Outcome.Lines) w.Write(line);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Reads only what wrote the file (format and game version), so that a replay from another version can say
    /// so before anything else is read.
    /// </summary>
    public static (int Format, string GameVersion) ReadHeader(string path)
    {
        using var file = Open(path);
        return ReadHeader(file, path);
    }

    public static ReplayFile Load(string path)
    {
        using var file = Open(path);
        var (format, version) = ReadHeader(file, path);
        if (format != FormatVersion) throw new UnreadableException($"{path} is in replay format {format}; this version reads format {FormatVersion}");
        try
        {
            using var zip = new BrotliStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            var start = new ReplayStart { Seed = r.ReadInt32(), Scene = r.ReadInt32(), ServicesScene = r.ReadInt32() };
            int flags = Count(r.ReadInt32(), 1000);
            for (int i = 0; i < flags; i++) start.GameFlags[r.ReadString()] = r.ReadString();
            start.Store = ReadText(r);
            start.Settings = ReadText(r);
            int reach = r.ReadInt32();
            start.Reachability = reach < 0 ? null : reach;
            start.AdsCloseThemselves = r.ReadBoolean();
            start.Drawn = r.ReadBoolean();
            int frameCount = Count(r.ReadInt32(), int.MaxValue);
            var frames = r.ReadBytes(Count(r.ReadInt32(), 1 << 30));
            var outcome = new ReplayOutcome();
            int hashes = Count(r.ReadInt32(), 1 << 24);
            for (int i = 0; i < hashes; i++) outcome.Hashes.Add((r.ReadInt32(), r.ReadUInt64()));
            int lines = Count(r.ReadInt32(), 1 << 20);
            for (int i = 0; i < lines; i++) outcome.Lines.Add(r.ReadString());
            return new ReplayFile { GameVersion = version, Format = format, Start = start, FrameCount = frameCount, Frames = frames, Outcome = outcome };
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            throw new UnreadableException($"{path} is not a whole replay ({Core.DebugLog.OneLine(ex.Message)})");
        }
    }

    private static FileStream Open(string path)
    {
        try { return new FileStream(path, FileMode.Open, FileAccess.Read); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UnreadableException($"cannot read {path}: {Core.DebugLog.OneLine(ex.Message)}");
        }
    }

    private static (int, string) ReadHeader(Stream file, string path)
    {
        try
        {
            using var head = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            if (!head.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new UnreadableException($"{path} is not a replay");
            return (head.ReadInt32(), head.ReadString());
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or DecoderFallbackException)
        {
            throw new UnreadableException($"{path} is not a replay");
        }
    }

    private static int Count(int n, int max) => n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n}");

    private static void WriteText(BinaryWriter w, string? text)
    {
        w.Write(text != null);
        if (text != null) w.Write(text);
    }

    private static string? ReadText(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;
}
