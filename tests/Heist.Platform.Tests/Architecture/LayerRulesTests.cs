/*
 * Runs LayerRules.Check on the repository's real source and on small made-up files that show each
 * rule failing or holding. For the real run, RepositoryRoot finds the checkout and Read loads each
 * project as SourceText, with paths relative to the project because the rules take a file's folder
 * from the start of its path. The made-up cases need no disk.
 */
namespace Heist.Platform.Tests.Architecture;

public sealed class LayerRulesTests
{
    [Fact]
    public void The_platform_keeps_its_layer_rules()
    {
        var repo = RepositoryRoot();
        var platform = Read(Path.Combine(repo, "src", "Heist.Platform"));
        var game = Read(Path.Combine(repo, "src", "Heist"));
        // With no files there would be no faults either, and the test would pass without checking
        // anything.
        Assert.NotEmpty(platform);
        var faults = LayerRules.Check(platform, game);
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// The expected text is a part of the fault line. For the first row, Core has rank 0 and
    /// Physics rank 2 in LayerRules.Order, so the using points upwards and is reported. The long
    /// row puts the same forbidden names in a comment and in literals, which SourceText blanks, so
    /// nothing is found.
    /// </summary>
    [Theory]
    // Each line is one small platform file; null: the rules allow it.
    [InlineData("Core/A.cs", "using Heist.Platform.Physics;\nnamespace Heist.Platform.Core;", "Core uses Physics")]
    [InlineData("Core/A.cs", "namespace Heist.Platform.Core;\nclass A { void F(Physics.Collider c) { } }", "Core/A.cs:2: Core uses Physics (Physics.Collider)")]
    [InlineData("Graphics/A.cs", "namespace Heist.Platform.Graphics;\nclass A { Heist.Platform.Sdk.Ads.AdScreen s; }", "Graphics uses Sdk/Ads")]
    [InlineData("Ui/A.cs", "using F = Heist.Platform.Hosting.GameHost;\nnamespace Heist.Platform.Ui;", "Ui uses Hosting")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Core;", "namespace Heist.Platform.Core in the folder Ui")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Ui;\nclass A { void F() { Raylib.DrawFPS(0, 0); } }", "Ui/A.cs:2: Raylib is used outside")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Ui;\nclass A { string t = $\"{n} heist.log\"; }", "Ui/A.cs:2: the platform names the game (\"heist\")")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Ui;\nclass A { string f = @\"--level\"; }", "names the game (\"--level\")")]
    [InlineData("Ui/A.cs", "using Heist.Platform.Physics;\nusing Heist.Platform.Core;\nnamespace Heist.Platform.Ui;\n// Raylib.X and Hosting.GameHost in a comment\nclass A { string s = \"Hosting.GameHost Raylib.Y\"; char c = '\"'; string r = \"\"\"\n Hosting.GameHost \"\"\"; }", null)]
    [InlineData("Ui/RaylibThing.cs", "using Raylib_cs;\nnamespace Heist.Platform.Ui;", null)]
    public void The_rules_catch_each_kind_of_fault(string path, string text, string? fault)
    {
        // The three extra files declare Collider, AdScreen and GameHost, because a qualified name
        // such as Physics.Collider counts only if its folder declares that type. They break no
        // rule themselves, so the rows with null can expect an empty list.
        var files = new[]
        {
            new SourceText(path, text),
            new SourceText("Physics/Collider.cs", "namespace Heist.Platform.Physics;\npublic class Collider { }"),
            new SourceText("Sdk/Ads/AdScreen.cs", "namespace Heist.Platform.Sdk.Ads;\npublic class AdScreen { }"),
            new SourceText("Hosting/GameHost.cs", "namespace Heist.Platform.Hosting;\npublic class GameHost { }"),
        };
        var faults = LayerRules.Check(files, Array.Empty<SourceText>());
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_never_calls_Raylib()
    {
        var game = new[] { new SourceText("Scripts/A.cs", "namespace Heist;\nclass A { void F() { Raylib_cs.Raylib.DrawFPS(0, 0); } }") };
        // The line names both Raylib_cs and Raylib, yet gives one fault, since the game's files
        // are tested once per line.
        Assert.Contains("Scripts/A.cs:2: the game uses Raylib", Assert.Single(LayerRules.Check(Array.Empty<SourceText>(), game)));
    }

    /// <summary>
    /// Slashes are made uniform before the obj/ and bin/ filter, which skips build output at the
    /// top of the project. Ordinal sorting keeps the order of faults the same on each machine.
    /// </summary>
    private static List<SourceText> Read(string project) =>
        Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(project, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => new SourceText(f, File.ReadAllText(Path.Combine(project, f))))
            .ToList();

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Heist.sln; the parent of a drive's
    /// root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Heist.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: Heist.sln was not found above " + AppContext.BaseDirectory);
    }
}
