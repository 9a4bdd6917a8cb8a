using Heist.Platform.Hosting;

namespace Heist.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private int Run(params string[] args) => GameHost.Run(args.Concat(new[] { "--data-dir", _dir }).ToArray(), Game.Definition);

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
    public void Bad_flags_exit_with_status_2(params string[] args)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(2, Run(args)); }
        finally { Console.SetError(old); }
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var text = CommandLine.HelpText(Game.Definition);
        foreach (var flag in new[] { "--headless", "--data-dir", "--seed", "--frames", "--scene", "--level", "--autoplay", "--window-size", "--screenshot", "--at", "--check-scenes", "--ads", "--help" })
            Assert.Contains(flag, text);
    }

    [Fact]
    public void Every_scene_of_the_build_list_loads_and_a_headless_run_ends_cleanly()
    {
        Assert.Equal(0, Run("--check-scenes"));
        Assert.Equal(0, Run("--headless", "--frames", "120", "--seed", "7"));
        Assert.Equal(0, Run("--headless", "--frames", "5", "--scene", "Sandbox"));
        Assert.Equal(2, Run("--headless", "--frames", "5", "--scene", "NoSuchScene"));
        var errors = File.ReadAllLines(Path.Combine(_dir, "heist.log")).Where(l => l.Contains(" ERROR ")).ToList();
        Assert.Single(errors); // the unknown scene's, and nothing else
        Assert.Contains("NoSuchScene", errors[0]);
    }
}
