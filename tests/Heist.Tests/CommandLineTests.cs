/*
 * Drives the game's command line and checks the exit status, the text on each output stream and
 * the files left in the data folder. Most tests call GameHost.Run in this process inside Capture,
 * which swaps the console writers for the length of one run, while Run adds the test's own
 * temporary folder to the flags. The display test starts the built program as a child process
 * instead, because it has to change the environment. The first-scene test runs no game: it parses
 * flags and hands them, with built scene objects, straight to the definition's check.
 */
using System.Diagnostics;
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Hosting;

namespace Heist.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case starts with an
    /// empty folder of its own. The checks on what is left in the folder depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-cli-").FullName;

    /// <summary>
    /// Recursive because runs leave a log and tests make subfolders, and a plain delete throws on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The folder comes after the test's own flags, so a row that ends in a flag without its value,
    /// such as --seed, is followed by --data-dir and not by the end of the line.
    /// </summary>
    private int Run(params string[] args) => GameHost.Run(args.Concat(new[] { "--data-dir", _dir }).ToArray(), Game.Definition);

    /// <summary>
    /// Some rows hold a bad value, others flags that are good alone but refused together or without
    /// a partner, such as --at with no --screenshot. --level counts from 0 and the dialogue's
    /// levels are 1 to 5, so 5 would ask for a sixth.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--seed")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "5")]
    [InlineData("--ads", "{oops")]
    [InlineData("--ads", "{\"banner\":{\"failure\":\"Sometimes\"}}")]
    [InlineData("--at", "3")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--window-size", "1920")]
    [InlineData("--window-size", "100x100")]
    [InlineData("--window-size", "1920x1080x2")]
    [InlineData("--window-size", "-1920x1080")]
    [InlineData("--level", "7")]
    [InlineData("--seed", "99999999999999")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--data-dir", "")]
    [InlineData("--ads", "{\"seed\":1,\"seed\":2}")]
    [InlineData("--ads", "{\"reachability\":99}")]
    [InlineData("--headless", "--scene", "99")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    [InlineData("--headless", "--scene", "Loading", "--autoplay")]
    [InlineData("--headless", "--scene", "Sandbox")] // a test ground: the sandbox program has it, the game does not
    [InlineData("--headless", "--level", "0", "--route", "careless")] // a route without the bot
    [InlineData("--headless", "--level", "0", "--autoplay", "--route", "no-such-route")]
    [InlineData("--headless", "--autoplay", "--route", "two words")]
    [InlineData("--replay", "no-such.replay")]
    [InlineData("--replay", "run.replay", "--level", "0")] // the recording holds the start
    [InlineData("--replay", "run.replay", "--record", "again.replay")]
    [InlineData("--record", "")]
    public void Bad_flags_exit_with_status_2_and_one_line_on_standard_error(params string[] args)
    {
        var (status, output, error) = Capture(() => Run(args));
        Assert.Equal(2, status);
        // TrimEnd takes off the closing line break; with it left in, Split would give an empty
        // second entry and Single would fail on a correct message.
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("heist: ", line);
        Assert.DoesNotContain("error", output); // nothing of it on standard output
        Assert.Empty(Directory.GetFileSystemEntries(_dir)); // refused before the log or the settings are written
    }

    /// <summary>
    /// A misspelt flag gets the nearest name; one with nothing near it is sent to --help. With the
    /// --flag=value form the message repeats the whole argument but suggests the bare flag.
    /// </summary>
    [Theory]
    [InlineData("--levle", "unknown flag '--levle' (did you mean --level?)")]
    [InlineData("--window-szie=1280x720", "unknown flag '--window-szie=1280x720' (did you mean --window-size?)")]
    [InlineData("--bogus", "unknown flag '--bogus' (see --help)")]
    public void An_unknown_flag_names_the_nearest_known_one(string flag, string line)
    {
        // A known flag goes first, so the message has to pick out the argument that is wrong and
        // not merely the first one.
        var (status, _, error) = Capture(() => Run("--headless", flag));
        Assert.Equal(2, status);
        Assert.Equal("heist: " + line, error.TrimEnd());
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_files_is_named_with_why_and_nothing_is_written()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // Each pair is a folder and the words its refusal must hold. For a path below a file the
        // reason names that file, since it is the parent that stands in the way. The 5000-letter
        // name is beyond what Linux takes for a name (255 bytes) or a whole path (4096).
        var cases = new[]
        {
            (file, "it is a file, not a folder"),
            (Path.Combine(file, "under"), $"{file} is a file, not a folder"),
            ("/proc/heist-test", "it cannot be made"),
            (Path.Combine(_dir, new string('a', 5000)), "its path is too long"),
        };
        foreach (var (folder, why) in cases)
        {
            // Calls GameHost.Run directly because Run would add a second --data-dir. The single
            // frame keeps the run short should the folder be accepted after all.
            var (status, _, error) = Capture(() => GameHost.Run(new[] { "--headless", "--frames", "1", "--data-dir", folder }, Game.Definition));
            Assert.Equal(2, status);
            var line = Assert.Single(error.TrimEnd().Split('\n'));
            Assert.StartsWith("heist: the data folder ", line);
            Assert.Contains(why, line);
            // The bound means the 5000-letter path cannot be repeated in full in its message.
            Assert.True(line.Length < 400, line);
        }
        // The obstacle file made above is all that may remain, so no folder was created on the way
        // to a refusal.
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_where_asked_is_refused_in_one_line_before_anything_is_written()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // Only named here, never created, so the listing at the end also shows that the refusal
        // came before the data folder was made.
        var data = Path.Combine(_dir, "data");
        // The folder name of 300 letters is over the 255 bytes Linux allows for one name, though
        // the path as a whole is short.
        foreach (var (shot, why) in new[]
        {
            (Path.Combine(file, "shot.png"), $"{file} is a file, not a folder"),
            (_dir, "it is a folder"),
            ("/sys/heist-test/shot.png", "it cannot be written there"),
            ("/proc/self/fd/heist/shot.png", "it cannot be written there"),
            (Path.Combine(_dir, new string('a', 300), "shot.png"), "its path is too long"),
        })
        {
            // There is no --headless here, because that flag together with --screenshot is refused
            // for its own reason. A missing display also exits with 2, so the start of the line is
            // what shows that the screenshot path was the cause.
            var (status, _, error) = Capture(() => GameHost.Run(new[] { "--data-dir", data, "--screenshot", shot, "--at", "1" }, Game.Definition));
            Assert.Equal(2, status);
            var line = Assert.Single(error.TrimEnd().Split('\n'));
            Assert.StartsWith("heist: --screenshot ", line);
            Assert.Contains(why, line);
        }
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(_dir));
    }

    // Each file the game keeps in its data folder, made a named pipe, a link to an endless device or a folder, with
    // the line that names it (none for a folder where a file is written over: it is said when it is written).
    [Theory]
    [InlineData("settings.json", "The settings file {0} could not be read (it is {1}, not a file); the defaults are used and the file is left as it is.")]
    [InlineData("store.json", "The saved data in {0} could not be read (it is {1}, not a file); it was kept as {0}.corrupt-")]
    [InlineData("heist.log", "error: cannot open the log file {0}: it is {1}, not a file")]
    [InlineData("events.sent", "The analytics cursor {0} cannot be read (it is {1}, not a file); no events are sent this run and they stay in the event log.")]
    [InlineData("settings.json.tmp", "The settings file {2} could not be written: {0} is {1}, not a file")]
    public async Task A_data_file_that_is_no_regular_file_is_named_in_one_line_and_the_game_starts(string name, string line)
    {
        // The cases need mkfifo and /dev/zero; on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        // The kind serves twice: as the words expected in the message and, with hyphens for
        // spaces, as the name of the case's folder.
        foreach (var (kind, make) in new (string, Action<string>)[]
        {
            ("a named pipe", path => Process.Start("mkfifo", new[] { path })!.WaitForExit()),
            ("a link to a device", path => File.CreateSymbolicLink(path, "/dev/zero")),
            ("a folder", path => Directory.CreateDirectory(path)),
        })
        {
            var dir = Directory.CreateDirectory(Path.Combine(_dir, kind.Replace(' ', '-'))).FullName;
            // The settings name an analytics address (nowhere) so that the uploader reads its cursor; without a
            // section of its own written out, the game has to write the settings file.
            if (name != "settings.json") File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"analytics\": {\"applicationId\": \"a\", \"key\": \"k\", \"uploadUrl\": \"http://127.0.0.1:9/e\"}}");
            var path = Path.Combine(dir, name);
            // Made after the settings are written and before the run starts, so the game meets the
            // odd file at its first access.
            make(path);
            // Runs on another thread because opening a pipe with no writer, or reading an endless
            // device, would block the caller and the time limit below could not act.
            var run = Task.Run(() => Capture(() => GameHost.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir }, Game.Definition)));
            // WhenAny gives back whichever task ended first, so getting the delay back means that
            // the game is still stuck after 60 seconds.
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, $"{name} as {kind}: the game hung");
            var (status, output, _) = await run;
            Assert.True(status == 0, $"{name} as {kind}: exit {status}: {output}");
            // {0} is the file under test, {1} its kind and {2} the settings file, which the row
            // for the temporary file needs because its message names both. The store's line stops
            // at ".corrupt-", leaving the rest of the name open.
            var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, line, path, kind, Path.Combine(dir, "settings.json"));
            // The status is 0, so the message is looked for on standard output, and exactly one
            // line may hold it: a repeated warning fails too.
            Assert.Single(output.Split('\n'), l => l.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":7707")] // no X server there (xvfb-run -a takes numbers from 99 down, so a low one may be in use)
    public async Task Without_a_display_the_window_says_how_to_run_instead_and_exits_2(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        // --frames bounds the run should a display turn up after all, so the test fails instead of hanging.
        var start = new ProcessStartInfo("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Heist.dll"), "--data-dir", _dir, "--frames", "300" })
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        };
        // The child inherits this process's environment, so the variable has to be removed
        // outright or a display on the test machine would be used.
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var run = Process.Start(start)!;
        // Reading of standard output starts before standard error is awaited; a child that filled
        // an unread pipe would block and never exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = await run.StandardError.ReadToEndAsync();
        // Must come before ExitCode, which throws while the process is still running.
        Assert.True(run.WaitForExit(30_000));
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        // The text after DISPLAY is left open so that one check serves both the unset and the
        // unreachable display.
        Assert.StartsWith("heist: there is no display to open the window on (DISPLAY ", line);
        Assert.EndsWith("run with --headless, or under xvfb-run", line);
        Assert.Equal("", await output);
    }

    [Fact]
    public void Level_asks_the_first_scene_for_the_level_director_and_autoplay_for_a_bot()
    {
        using var g = GameWorld.Sandbox(); // the sandbox's scenes ask the game's check too
        IReadOnlyList<SceneObject> Built(string json) => new SceneBuilder(g.World, SceneFileReader.Parse(json, "t.json"), Game.AssetsRoot).Build(0).Objects;
        IReadOnlyList<SceneObject> BuiltFile(string file) =>
            new SceneBuilder(g.World, SceneFileReader.Read(Game.ScenesRoot, file), Game.AssetsRoot).Build(0).Objects;
        // The check takes the parsed flags, the scene's file name and its built objects, and gives
        // null when the scene will do or the refusal's text when it will not.
        var check = Game.Definition.CheckFirstScene!;
        var level = CommandLine.Parse(new[] { "--level", "2" }, Game.Definition.Flags);
        var autoplay = CommandLine.Parse(new[] { "--scene", "5", "--autoplay" }, Game.Definition.Flags);

        // One object with a LevelManager is enough to satisfy --level; nothing else of the
        // gameplay scene has to be there.
        var director = Built("""{ "objects": [ { "name": "Director", "components": [ { "type": "LevelManager" } ] } ] }""");
        Assert.Null(check(level, "Gameplay.json", director));
        Assert.Equal("--level needs the gameplay scene (build index 4), and Showcase.json is not one yet", check(level, "Showcase.json", BuiltFile("Showcase.json")));
        Assert.Null(check(autoplay, "Sandbox.json", BuiltFile("Sandbox.json")));
        Assert.Equal("--autoplay needs a scene with a bot to play it, and Demo.json has none", check(autoplay, "Demo.json", BuiltFile("Demo.json")));

        // The gameplay scene: the chosen level must have the route asked for; from the splash the bot finds its way.
        var gameplay = BuiltFile("Gameplay.json");
        string? Check(params string[] args) => check(CommandLine.Parse(args, Game.Definition.Flags), "Gameplay.json", gameplay);
        Assert.Null(Check("--level", "0", "--autoplay"));
        Assert.Null(Check("--level", "0", "--autoplay", "--route", "careless"));
        // The flag counts levels from 0 and the message from 1, so --level 0 is reported as level
        // 1.
        Assert.Equal("--autoplay: level 1 has no route named \"sightseeing\" in Gameplay.json", Check("--level", "0", "--autoplay", "--route", "sightseeing"));
        Assert.Null(check(CommandLine.Parse(new[] { "--autoplay" }, Game.Definition.Flags), "Splash.json", BuiltFile("Splash.json")));
    }

    /// <summary>
    /// Console writers belong to the whole process, so anything else that prints during the run
    /// lands in these buffers too.
    /// </summary>
    private static (int Status, string Output, string Error) Capture(Func<int> run)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        // Tuple parts are evaluated from left to right, so the run has ended before either text is
        // read. The finally block puts the old writers back even when the run throws.
        try { return (run(), output.ToString(), error.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var text = CommandLine.HelpText(Game.Definition);
        // This list is kept by hand: a new flag is checked only once it is added here.
        foreach (var flag in new[] { "--headless", "--data-dir", "--seed", "--frames", "--scene", "--level", "--autoplay", "--route", "--window-size", "--screenshot", "--at", "--check-scenes", "--frame-stats", "--ads", "--record", "--replay", "--version", "-h, --help" })
            Assert.Contains(flag, text);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Version_and_help_print_to_standard_output_and_exit_0(string flag)
    {
        var (status, output, error) = Capture(() => Run(flag));
        Assert.Equal(0, status);
        Assert.Equal("", error);
        if (flag == "--version") Assert.Equal($"Heist {Game.Definition.Version}", output.TrimEnd());
        else Assert.StartsWith("usage: heist [flags]", output);
    }

    [Fact]
    public void Every_scene_of_the_build_list_loads_and_a_headless_run_ends_cleanly()
    {
        // The three runs share one data folder, and the checks below read the log that they build
        // up together.
        Assert.Equal(0, Run("--check-scenes"));
        Assert.Equal(0, Run("--headless", "--frames", "120", "--seed", "7"));
        Assert.Equal(0, Run("--headless", "--frames", "5", "--scene", "MainMenu", "--frame-stats"));
        var log = File.ReadAllLines(Path.Combine(_dir, "heist.log"));
        Assert.Single(log, l => l.Contains(" INFO  Frame statistics of MainMenu: 5 frames; the first "));
        Assert.Single(log, l => l.Contains(" INFO  Frame statistics, the slowest frames after the first: frame ") && l.Contains(", the picture handed over "));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR "));
        // Each run begins with a line saying which build started, when, and where its files are.
        var starts = log.Where(l => l.Contains(" INFO  Heist ") && l.Contains(" started at ")).ToList();
        // One start line for each of the three runs above, which also shows that a later run adds
        // to the log instead of replacing it.
        Assert.Equal(3, starts.Count);
        Assert.All(starts, l => Assert.EndsWith($"; data folder {_dir}", l));
    }
}
