using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Heist.Tests;

/// <summary>A test that needs a display; skipped with a clear message when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run the window tests under xvfb-run (as .ci/run does).";
    }

    /// <summary>A program the test drives the window with (xdotool, say): without it the test is skipped, saying so.</summary>
    public string? Needs
    {
        get => _needs;
        set
        {
            _needs = value;
            if (Skip == null && value != null && !OnPath(value)) Skip = $"{value} is not installed: this window test drives the window with it (.ci/run installs it).";
        }
    }

    private string? _needs;

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A theory that needs a display, skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run the window tests under xvfb-run (as .ci/run does).";
    }
}

/// <summary>The tests that open windows take turns: one that sends keys to its window must find it alone on the display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayTheory]
    [InlineData(null, 1280, 720)]
    [InlineData("1920x1080", 1920, 1080)]
    public void The_window_draws_a_lit_scene_with_its_interface_into_the_screenshot(string? size, int width, int height)
    {
        int index = BuildList.IndexOf("Showcase.json");
        var png = Path.Combine(_dir, "shot.png");

        // The showcase is a test ground: the sandbox program opens it.
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "Heist.Sandbox.dll"), "--data-dir", _dir, "--scene", index.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--at", "0.5" };
        if (size != null) args.AddRange(new[] { "--window-size", size });
        var run = Process.Start(new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir,
        })!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(60_000), "the game quit after its screenshot");
        Assert.True(run.ExitCode == 0 && File.Exists(png), $"exit {run.ExitCode}: {output.Result} {errors.Result}");

        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var colours = new HashSet<int>();
            bool labelColour = false;
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    // The objective title and the timer bar are drawn in the HUD's amber, #F2C14E.
                    if (Math.Abs(c.R - 0xF2) < 8 && Math.Abs(c.G - 0xC1) < 8 && Math.Abs(c.B - 0x4E) < 8 && y < 200) labelColour = true;
                }
            Assert.True(colours.Count > 500, $"a lit scene has many shades, not {colours.Count}");
            Assert.True(labelColour, "the amber of the interface labels shows at the top of the screen");
            // Shapes come from a corner of the text's texture: the timer bar, a long unbroken amber run, shows they do.
            int longest = 0;
            for (int y = 0; y < 200; y++)
                for (int x = 0, amber = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    amber = Math.Abs(c.R - 0xF2) < 8 && Math.Abs(c.G - 0xC1) < 8 && Math.Abs(c.B - 0x4E) < 8 ? amber + 1 : 0;
                    longest = Math.Max(longest, amber);
                }
            Assert.True(longest >= 80, $"the timer bar shows as an amber run at least 80 pixels long, not {longest}");
            // Edges are smoothed as the window shows them: between two flat areas a pixel takes a mix of both. Read
            // straight from the multisampled window, the picture had about a sixth as many (the text's own).
            int smoothed = SmoothedEdgePixels(image);
            Assert.True(smoothed > 2000, $"the picture's edges are smoothed by the window's multisampling: {smoothed} edge pixels mix their neighbours");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [DisplayTheory]
    [InlineData("half")]
    [InlineData("few")]
    [InlineData("swapped")]
    public void Damaged_fonts_and_pictures_are_named_once_each_and_the_game_draws_on(string damage)
    {
        // A copy of the game whose default font and every picture are damaged; the sounds are the game's own.
        var game = Path.Combine(_dir, "game");
        var source = AppContext.BaseDirectory;
        Directory.CreateDirectory(Path.Combine(game, "Assets"));
        foreach (var name in new[] { "Heist.dll", "Heist.deps.json", "Heist.runtimeconfig.json", "Heist.Platform.dll", "Jitter2.dll", "Raylib-cs.dll" })
            File.Copy(Path.Combine(source, name), Path.Combine(game, name));
        foreach (var folder in new[] { "runtimes", "Scenes", Path.Combine("Assets", "Audio") })
            Directory.CreateSymbolicLink(Path.Combine(game, folder), Path.Combine(source, folder));
        var fontBytes = File.ReadAllBytes(Path.Combine(source, "Assets", "Fonts", "DejaVuSans-Bold.ttf"));
        var pngBytes = File.ReadAllBytes(Path.Combine(source, "Assets", "Textures", "brick.png"));
        byte[] Damage(byte[] intact, byte[] other) => damage switch
        {
            "half" => intact[..(intact.Length / 2)],
            "few" => "abc"u8.ToArray(),
            _ => other,
        };
        Directory.CreateDirectory(Path.Combine(game, "Assets", "Fonts"));
        File.WriteAllBytes(Path.Combine(game, "Assets", "Fonts", "DejaVuSans-Bold.ttf"), Damage(fontBytes, pngBytes));
        File.Copy(Path.Combine(source, "Assets", "Fonts", "DejaVuSans.ttf"), Path.Combine(game, "Assets", "Fonts", "DejaVuSans.ttf"));
        Directory.CreateDirectory(Path.Combine(game, "Assets", "Textures"));
        foreach (var png in Directory.GetFiles(Path.Combine(source, "Assets", "Textures")))
            File.WriteAllBytes(Path.Combine(game, "Assets", "Textures", Path.GetFileName(png)), Damage(File.ReadAllBytes(png), fontBytes));

        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "shot.png");
        var run = Process.Start(new ProcessStartInfo("dotnet", new[] { Path.Combine(game, "Heist.dll"), "--data-dir", data, "--screenshot", shot, "--at", "0.5" })
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir,
        })!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(60_000), "the game quit after its screenshot");
        Assert.True(run.ExitCode == 0 && File.Exists(shot), $"exit {run.ExitCode}: {output.Result} {errors.Result}");
        var log = File.ReadAllLines(Path.Combine(data, "heist.log"));
        Assert.Single(log, l => l.Contains("ERROR The font Assets/Fonts/DejaVuSans-Bold.ttf could not be loaded", StringComparison.Ordinal));
        var pictures = log.Where(l => l.Contains("ERROR The texture Assets/Textures/", StringComparison.Ordinal)).Select(l => l[l.IndexOf("ERROR", StringComparison.Ordinal)..]).ToList();
        Assert.NotEmpty(pictures);
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    // Pixels whose brightness lies well between their left and right neighbours', each of which continues a flat run.
    private static int SmoothedEdgePixels(Image image)
    {
        var light = new float[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                light[y * image.Width + x] = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            }
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 2, row = y * image.Width; x < image.Width - 2; x++)
            {
                float a = light[row + x - 1], p = light[row + x], b = light[row + x + 1];
                bool flat = Math.Abs(a - light[row + x - 2]) <= 2f && Math.Abs(b - light[row + x + 2]) <= 2f;
                if (flat && Math.Abs(a - b) > 40f && p > Math.Min(a, b) + 8f && p < Math.Max(a, b) - 8f) count++;
            }
        return count;
    }
}
