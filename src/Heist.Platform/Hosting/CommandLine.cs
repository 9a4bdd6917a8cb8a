/*
 * Turns the program's arguments into a LaunchOptions and lists the same flags as help. Parse and
 * HelpText both read All, which joins the platform's flags with the game's, so a flag added to the
 * table is parsed and listed without further work. Each flag carries a delegate that checks its
 * value, often through one of the converters near the end, and stores it. The first bad argument
 * leaves Parse as a UsageException, and no options are returned. Rules that tie several flags
 * together run after the loop, so the order of arguments doesn't matter to them.
 */
using System.Globalization;
using System.Text;
using Heist.Platform.Data;

namespace Heist.Platform.Hosting;

/// <summary>
/// The platform's flags, then the game's own (<see cref="GameDefinition.Flags"/>). Each flag is declared once
/// with its help text; an unknown flag or a bad value is one line on standard error and exit status 2.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null ValueName marks a switch: Parse then refuses an attached value and hands Apply an
    /// empty string. A ValueName that isn't null makes a value compulsory and is shown in the help.
    /// </summary>
    private sealed record Flag(string Name, string? ValueName, string Help, Action<LaunchOptions, string> Apply, string? Short = null);

    /// <summary>
    /// Help lists these in array order. Apply runs as each argument is met, so when a flag is
    /// repeated its later value replaces the earlier one.
    /// </summary>
    private static readonly Flag[] PlatformFlags =
    {
        new("--headless", null, "run without a window, sound device or GPU, at a fixed frame time", (o, _) => o.Headless = true),
        new("--data-dir", "DIR", "keep saves, settings and logs in DIR instead of the per-user data folder", (o, v) => o.DataDir = v.Length > 0 ? v : throw new UsageException("--data-dir needs a folder DIR")),
        new("--seed", "N", "seed the shared random source with the integer N, so a run can be repeated", (o, v) => o.Seed = Int(v, "--seed")),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = Positive(v, "--frames")),
        new("--scene", "N|NAME", "start at build index N, or at the scene file NAME (e.g. Sandbox), instead of build index 0", ApplyScene),
        new("--window-size", "WxH", "open the window at W × H pixels (e.g. 1920x1080; headless, the picture size)", (o, v) => o.WindowSize = Size(v, "--window-size")),
        new("--screenshot", "FILE", "write a PNG of the window to FILE (with --at) and quit", (o, v) => o.ScreenshotFile = v),
        new("--at", "SECONDS", "game time at which --screenshot is taken", (o, v) => o.ScreenshotAt = NonNegativeFloat(v, "--at")),
        new("--record", "FILE", "write a recording of the run to FILE when it ends, for --replay", (o, v) => o.RecordFile = v.Length > 0 ? v : throw new UsageException("--record needs a file FILE")),
        new("--replay", "FILE", "play the recording FILE back in the window at its pace (Esc stops it), or with --headless as fast as it goes, and check that it ends as recorded (0 same, 1 differs, 2 unreadable or from another version)", (o, v) => o.ReplayFile = v.Length > 0 ? v : throw new UsageException("--replay needs a file FILE")),
        new("--frame-stats", null, "log how the frames went, scene by scene: the first frame, the median, the slowest, p99 over the median in spans of 10 s, and what play allocated and collected", (o, _) => o.FrameStats = true),
        new("--check-scenes", null, "load every scene of the build list, report every fault at its file and line, and exit (0 ok, 2 broken)", (o, _) => o.CheckScenes = true),
        new("--write-schema", "DIR", $"write the JSON Schema of scene and template files ({SceneSchema.FileName}) into DIR and exit", (o, v) => o.WriteSchema = v),
    };

    /// <summary>
    /// Apply only sets a property, so Parse goes on and a bad argument after --help still throws.
    /// </summary>
    private static readonly Flag HelpFlag = new("--help", null, "list the flags", (o, _) => o.Help = true, Short: "-h");
    private static readonly Flag VersionFlag = new("--version", null, "print the game's version and exit", (o, _) => o.Version = true);

    /// <summary>
    /// Order matters beyond the help text: Parse takes the first match, so a platform flag wins
    /// over a game flag of the same name, and a game flag wins over --version and --help. A null
    /// list counts as no game flags.
    /// </summary>
    private static IEnumerable<Flag> All(IReadOnlyList<GameFlag>? gameFlags)
    {
        foreach (var f in PlatformFlags) yield return f;
        foreach (var g in gameFlags ?? Array.Empty<GameFlag>())
            yield return new Flag(g.Name, g.ValueName, g.Help, (o, v) =>
            {
                // Check returns null for a good value, or the rest of a sentence that starts with
                // the flag's name. Without a Check, any value is accepted. It runs before the
                // store, so GameFlags holds no refused value.
                if (g.Check?.Invoke(v) is string problem) throw new UsageException($"{g.Name} {problem}");
                o.GameFlags[g.Name] = v;
            });
        yield return VersionFlag;
        yield return HelpFlag;
    }

    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyList<GameFlag>? gameFlags = null)
    {
        var flags = All(gameFlags).ToList();
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // The split is at the first '=', so "--data-dir=a=b" gives the value "a=b". Short
            // forms aren't split, so "-h=x" is an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            var flag = flags.Find(f => f.Name == arg || f.Short == arg) ?? throw new UsageException(Unknown(args[i], arg, flags));
            string value = "";
            // An attached value counts even when empty, as in "--record=". Otherwise the next
            // argument is consumed whatever it begins with, so "--seed -5" gives -5, and ++i keeps
            // the loop from reading it as a flag.
            if (flag.ValueName != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new UsageException($"{flag.Name} needs a value {flag.ValueName}");
            }
            else if (inline != null) throw new UsageException($"{flag.Name} takes no value");
            flag.Apply(options, value);
        }
        if (options.ScreenshotFile != null && options.ScreenshotAt == null) throw new UsageException("--screenshot FILE needs --at SECONDS, the game time to take it at");
        if (options.ScreenshotAt != null && options.ScreenshotFile == null) throw new UsageException("--at needs --screenshot FILE");
        if (options.ReplayFile != null)
        {
            // The recording holds the run's start: nothing else may say where or how it starts.
            var clash = new[] { ("--record", options.RecordFile != null), ("--seed", options.Seed != null), ("--scene", options.Scene != null || options.SceneName != null),
                ("--frames", options.Frames != null), ("--window-size", options.WindowSize != null), ("--screenshot", options.ScreenshotFile != null) }
                .Where(c => c.Item2).Select(c => c.Item1).Concat(options.GameFlags.Keys).FirstOrDefault();
            // Only the first clash is named, in the array's order and then the game flags: with
            // --frames and --seed both given, the message says to drop --seed. The array has no
            // --at because the check above lets it through only together with --screenshot.
            if (clash != null) throw new UsageException($"--replay takes the run's start from its file: drop {clash}");
        }
        return options;
    }

    // A slip names the flag it was meant to be; anything else points at the list.
    private static string Unknown(string given, string name, List<Flag> flags) =>
        Core.NearestName.Find(name, flags.Select(f => f.Name)) is string near
            ? $"unknown flag '{given}' (did you mean {near}?)"
            : $"unknown flag '{given}' (see --help)";

    public static string HelpText(GameDefinition game)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"usage: {game.Name} [flags]");
        sb.AppendLine("With no flags the game opens its window at the first scene of its build list.");
        sb.AppendLine();
        foreach (var f in All(game.Flags))
        {
            var left = f.ValueName == null ? f.Name : $"{f.Name} {f.ValueName}";
            if (f.Short != null) left = $"{f.Short}, {left}";
            // The left column is padded to 22 characters; a longer one pushes only its own help
            // text to the right.
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {left,-22} {f.Help}");
        }
        return sb.ToString();
    }

    private static void ApplyScene(LaunchOptions o, string v)
    {
        // The first character decides: "Sandbox" becomes a name, "2" a build index, while "-1" or
        // an empty value goes to NonNegative and is refused. Whether the scene exists isn't
        // checked here.
        if (v.Length > 0 && char.IsAsciiLetter(v[0])) o.SceneName = v;
        else o.Scene = NonNegative(v, "--scene");
    }

    /// <summary>
    /// The invariant culture makes parsing independent of the user's locale. A number too large for
    /// an int fails like any other bad text instead of wrapping.
    /// </summary>
    private static int Int(string v, string flag) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
            : throw new UsageException($"{flag} needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");

    private static int NonNegative(string v, string flag) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n
            : throw new UsageException($"{flag} needs a whole number from 0 to {int.MaxValue}, not '{v}'");

    /// <summary>
    /// Parsed as a long, so a frame count may exceed the int range; 0 is refused.
    /// </summary>
    private static long Positive(string v, string flag) =>
        long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new UsageException($"{flag} needs a whole number above 0, not '{v}'");

    /// <summary>The smallest window the host allows; anything larger than 16384 on a side is surely a typing slip.</summary>
    public const int MinWindowWidth = Graphics.DisplaySettings.MinWidth, MinWindowHeight = Graphics.DisplaySettings.MinHeight,
        MaxWindowSide = Graphics.DisplaySettings.MaxSide;

    private static (int Width, int Height) Size(string v, string flag)
    {
        // "1920x1080" splits at index 4 into 1920 and 1080, and a capital X works too.
        // NumberStyles.None admits digits only, so signs, spaces or a second x fail. Both size
        // limits are inclusive.
        int x = v.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= MinWindowWidth && h >= MinWindowHeight && w <= MaxWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new UsageException($"{flag} needs WIDTHxHEIGHT in pixels, from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}, not '{v}'");
    }

    /// <summary>
    /// NaN fails the f &gt;= 0 test, but infinity passes it, hence IsFinite, which also catches
    /// overflow such as "1e39". The decimal mark is a point: "1.5" is read, "1,5" is refused.
    /// </summary>
    private static float NonNegativeFloat(string v, string flag) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f) ? f : throw new UsageException($"{flag} needs a number of seconds, not '{v}'");
}
