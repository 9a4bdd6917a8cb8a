/*
 * Runs the layer rules on the repository's real sources and document, and on small in-memory files
 * judged by a small table, so that the rules themselves are tested too. The real run finds the
 * repository from the test's output folder, reads the document's table and both code trees, and
 * wants no fault from either Check or Unused. The other tests hand-write SourceText files and
 * parse the Table constant, sometimes with a row replaced, to bring out one kind of fault or
 * refusal at a time. They touch no disk and share nothing that changes, so they may run in any
 * order.
 */
namespace Heist.Platform.Tests.Architecture;

public sealed class LayerRulesTests
{
    [Fact]
    public void The_platform_and_the_game_keep_the_layer_table_of_the_architecture_document()
    {
        var repo = RepositoryRoot();
        var table = LayerTable.Parse(File.ReadAllText(Path.Combine(repo, LayerRules.DocumentPath)));
        var src = Path.Combine(repo, "src");
        // Without a prefix, because the platform's rows are named from its project folder:
        // src/Heist.Platform/Core/A.cs must arrive as Core/A.cs to fall under the row Core.
        var platform = Read(Path.Combine(src, "Heist.Platform"));
        // The game's files by their path under src/, so that a folder is named as its row names it.
        var game = Read(Path.Combine(src, "Heist"), "Heist/").Concat(Read(Path.Combine(src, "Heist.Sandbox"), "Heist.Sandbox/")).ToList();
        // An empty list breaks no rule, and Unused leaves alone a row whose folder has no files,
        // so without these two checks a wrong path or filter could pass as a clean run.
        Assert.NotEmpty(platform);
        Assert.Contains(game, f => f.Path.StartsWith("Heist.Sandbox/", StringComparison.Ordinal));
        // Check reports uses that no row lists, Unused reports listed uses that nothing makes;
        // with both empty, the rows of the folders that have files say exactly what their code
        // uses. Unused drops the faults Check returns, so neither call stands in for the other.
        var faults = LayerRules.Check(table, platform, game).Concat(LayerRules.Unused(table, platform, game)).ToList();
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    // A small table of the same form as the document's: the rules take what they allow from it alone.
    private const string Table = """
        ## Layers

        | folder | holds | uses |
        |---|---|---|
        | `Core` | - | nothing |
        | `Physics` | - | Core |
        | `Graphics` | - | Core |
        | `Ui` | - | Core, Physics |
        | `Packages` | - | Core, Physics |
        | `Sdk/Analytics` | - | Core |
        | `Sdk/Ads` | - | Core |
        | `Hosting` | - | Core, Physics, Graphics, Ui, Packages, Sdk/Analytics, Sdk/Ads |

        | folder | holds | uses |
        |---|---|---|
        | `Heist` | - | Heist/Scripts, Heist/Scripts/Items |
        | `Heist/Scripts` | - | nothing |
        | `Heist/Scripts/Interact` | - | Heist/Scripts |
        | `Heist/Scripts/Items` | - | Heist/Scripts, Heist/Scripts/Interact |
        | `Heist.Sandbox` | - | Heist, Heist/Scripts |

        ## Next section
        """;

    [Theory]
    // Each line is one small platform file; null: the table allows it.
    [InlineData("Core/A.cs", "using Heist.Platform.Physics;\nnamespace Heist.Platform.Core;", "Core uses Physics")]
    [InlineData("Core/A.cs", "namespace Heist.Platform.Core;\nclass A { void F(Physics.Collider c) { } }", "Core/A.cs:2: Core uses Physics (Physics.Collider)")]
    [InlineData("Graphics/A.cs", "namespace Heist.Platform.Graphics;\nclass A { Heist.Platform.Sdk.Ads.AdScreen s; }", "Graphics uses Sdk/Ads")]
    [InlineData("Ui/A.cs", "using F = Heist.Platform.Hosting.GameHost;\nnamespace Heist.Platform.Ui;", "Ui uses Hosting")]
    // Packages comes before it in the table, but its row does not list Packages.
    [InlineData("Sdk/Analytics/A.cs", "using Heist.Platform.Packages;\nnamespace Heist.Platform.Sdk.Analytics;", "Sdk/Analytics/A.cs:1: Sdk/Analytics uses Packages")]
    [InlineData("Sdk/A.cs", "namespace Heist.Platform.Sdk;", "Sdk/A.cs:1: the file is in no platform folder")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Core;", "namespace Heist.Platform.Core in the folder Ui")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Ui;\nclass A { void F() { Raylib.DrawFPS(0, 0); } }", "Ui/A.cs:2: Raylib is used outside")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Ui;\nclass A { string t = $\"{n} heist.log\"; }", "Ui/A.cs:2: the platform names the game (\"heist\")")]
    [InlineData("Ui/A.cs", "namespace Heist.Platform.Ui;\nclass A { string f = @\"--level\"; }", "names the game (\"--level\")")]
    [InlineData("Ui/A.cs", "using Heist.Platform.Physics;\nusing Heist.Platform.Core;\nnamespace Heist.Platform.Ui;\n// Raylib.X and Hosting.GameHost in a comment\nclass A { string s = \"Hosting.GameHost Raylib.Y\"; char c = '\"'; string r = \"\"\"\n Hosting.GameHost \"\"\"; }", null)]
    [InlineData("Ui/RaylibThing.cs", "using Raylib_cs;\nnamespace Heist.Platform.Ui;", null)]
    public void The_rules_catch_each_kind_of_platform_fault(string path, string text, string? fault)
    {
        // The three files beside the tested one declare the types its qualified names point to.
        // They must keep the rules themselves, since a fault in them would fail the cases that
        // expect none.
        var files = new[]
        {
            new SourceText(path, text),
            new SourceText("Physics/Collider.cs", "namespace Heist.Platform.Physics;\npublic class Collider { }"),
            new SourceText("Sdk/Ads/AdScreen.cs", "namespace Heist.Platform.Sdk.Ads;\npublic class AdScreen { }"),
            new SourceText("Hosting/GameHost.cs", "namespace Heist.Platform.Hosting;\npublic class GameHost { }"),
        };
        var faults = LayerRules.Check(LayerTable.Parse(Table), files, Array.Empty<SourceText>());
        // Null demands that no file has a fault; otherwise one matching fault is enough, and
        // further ones do not fail the case.
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Theory]
    // Each line is one small game file beside the fixture's; null: the table allows it.
    [InlineData("Heist/Scripts/Interact/Probe.cs", "namespace Heist;\npublic class Probe\n{\n    public Inventory? inventory;\n}", "Heist/Scripts/Interact/Probe.cs:4: Heist/Scripts/Interact uses Heist/Scripts/Items (Inventory)")]
    [InlineData("Heist/Scripts/Menu.cs", "namespace Heist;\nclass Menu { void F() { SandboxTour.Requested = true; } }", "Heist/Scripts uses Heist.Sandbox (SandboxTour)")]
    [InlineData("Heist/Scripts/Items/Held.cs", "namespace Heist;\nclass Held { HidingControls? h; Inventory? i; }", null)]
    // A type nested in another folder's, a member of that name, comments and literals name no folder.
    [InlineData("Heist/Scripts/Menu.cs", "namespace Heist;\nclass Menu { Slot s; void F() { x.Inventory(); } } // Inventory\n// \"HidingControls\"", null)]
    [InlineData("Heist/Scripts/Extra/A.cs", "namespace Heist;\nclass A { }", "Heist/Scripts/Extra/A.cs:1: the folder Heist/Scripts/Extra has no row")]
    [InlineData("Heist/Scripts/A.cs", "namespace Heist;\nclass A { void F() { Raylib_cs.Raylib.DrawFPS(0, 0); } }", "Heist/Scripts/A.cs:2: the game uses Raylib")]
    public void The_rules_catch_each_kind_of_game_fault(string path, string text, string? fault)
    {
        // Slot must stay indented inside Inventory: at the start of a line it would count as a
        // type of Heist/Scripts/Items, and the Menu case that names Slot would no longer be free
        // of faults.
        var files = new[]
        {
            new SourceText(path, text),
            new SourceText("Heist/Scripts/Items/Inventory.cs", "namespace Heist;\npublic sealed class Inventory\n{\n    private sealed class Slot { }\n}"),
            new SourceText("Heist/Scripts/Interact/HidingControls.cs", "namespace Heist;\n\npublic sealed partial class HidingControls : Component { }"),
            new SourceText("Heist.Sandbox/SandboxTour.cs", "namespace Heist.Sandbox;\npublic static class SandboxTour { public static bool Requested; }"),
        };
        var faults = LayerRules.Check(LayerTable.Parse(Table), Array.Empty<SourceText>(), files);
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_that_lists_a_use_nothing_makes_is_named()
    {
        var files = new[]
        {
            new SourceText("Heist/Scripts/Items/Inventory.cs", "namespace Heist;\npublic sealed class Inventory { }"),
            new SourceText("Heist/Scripts/Interact/Probe.cs", "namespace Heist;\npublic sealed class Probe { Inventory? i; }"),
        };
        // Both rows change together: adding Heist/Scripts/Items to Interact's row while Items
        // still lists Interact would make a cycle, and the Check below would not be empty.
        var table = LayerTable.Parse(Table.Replace("| `Heist/Scripts/Items` | - | Heist/Scripts, Heist/Scripts/Interact |", "| `Heist/Scripts/Items` | - | nothing |", StringComparison.Ordinal)
            .Replace("| `Heist/Scripts/Interact` | - | Heist/Scripts |", "| `Heist/Scripts/Interact` | - | Heist/Scripts, Heist/Scripts/Items |", StringComparison.Ordinal));
        Assert.Empty(LayerRules.Check(table, Array.Empty<SourceText>(), files));
        // Probe uses Inventory, so the listed Items is in use and Heist/Scripts is left over. The
        // other rows also list uses nobody makes here, but their folders have no files, so this is
        // the whole list.
        Assert.Equal(new[] { "docs/ARCHITECTURE.md: the row of Heist/Scripts/Interact lists Heist/Scripts, which nothing in Heist/Scripts/Interact uses" },
            LayerRules.Unused(table, Array.Empty<SourceText>(), files));
    }

    /// <summary>
    /// With no files given, the faults come from the table alone. Each changed row closes more than
    /// one cycle (Core -&gt; Ui -&gt; Physics -&gt; Core as well), so the test looks for its fault
    /// among several.
    /// </summary>
    [Theory]
    [InlineData("| `Heist/Scripts` | - | nothing |", "| `Heist/Scripts` | - | Heist/Scripts/Items |", "the layer table has a cycle, Heist/Scripts -> Heist/Scripts/Items -> Heist/Scripts")]
    [InlineData("| `Core` | - | nothing |", "| `Core` | - | Ui |", "the layer table has a cycle, Core -> Ui -> Core")]
    public void A_table_with_a_cycle_is_a_fault_however_the_code_reads(string row, string cyclic, string fault)
    {
        var faults = LayerRules.Check(LayerTable.Parse(Table.Replace(row, cyclic, StringComparison.Ordinal)), Array.Empty<SourceText>(), Array.Empty<SourceText>());
        Assert.Contains(faults, f => f.EndsWith(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case stops Parse at a different check. The last adds a third table with just a header,
    /// which is refused by the count of tables before any row is read.
    /// </summary>
    [Theory]
    [InlineData("| `Ui` | - | Core, Physics |", "| `Ui` | - | Core, Physic |", "Ui uses \"Physic\", which is no folder of its table")]
    [InlineData("| `Ui` | - | Core, Physics |", "| `Core` | - | Core |", "`Core` has a row already")]
    [InlineData("| folder | holds | uses |\n|---|---|---|\n| `Heist` |", "| folder | uses |\n|---|---|\n| `Heist` |", "a layer table's header is")]
    [InlineData("## Layers", "## Layering", "no \"## Layers\" section")]
    [InlineData("\n| `Heist.Sandbox` | - | Heist, Heist/Scripts |\n", "\n| `Heist.Sandbox` | - | Heist, Heist/Scripts |\n\n| folder | holds | uses |\n", "has 3 tables, not two")]
    public void A_table_the_rules_cannot_read_is_refused_saying_why(string from, string to, string refusal)
    {
        var broken = Table.Replace(from, to, StringComparison.Ordinal);
        // A replacement that matches nothing leaves the table whole; this says so directly, rather
        // than through a missing exception. The cases with \n in them depend on the line breaks
        // inside Table.
        Assert.NotEqual(Table, broken);
        var ex = Assert.Throws<FormatException>(() => LayerTable.Parse(broken));
        Assert.Contains(refusal, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Build output at the top of the project is left out, since generated sources under obj/ lie
    /// in no folder of the table. The ordinal order keeps the faults in the same order on any file
    /// system, and the prefix is added last because the file is still opened by its path within the
    /// project.
    /// </summary>
    private static List<SourceText> Read(string project, string prefix = "") =>
        Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(project, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => new SourceText(prefix + f, File.ReadAllText(Path.Combine(project, f))))
            .ToList();

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the built tests to the nearest one holding Heist.sln, so the
        // result does not depend on the working directory or on how deep the output folder lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Heist.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: Heist.sln was not found above " + AppContext.BaseDirectory);
    }
}
