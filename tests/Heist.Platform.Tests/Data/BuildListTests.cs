/*
 * Checks how the build list files of a folder turn into one ordered list of scene files, and how a
 * bad list is refused. The tests write their lists into a temporary folder, pass its path and the
 * list names to SceneFileSource, then look at Files or at the SceneLoadException. xUnit makes a
 * new instance for each test case, so no case sees another's lists, and Dispose removes the folder
 * afterwards.
 */
using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Tests.Data;

/// <summary>Build lists of one scenes folder, read and joined in order.</summary>
public sealed class BuildListTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-lists-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_dir, file), text);

    [Fact]
    public void A_later_list_follows_the_earlier_one_whose_indices_stay()
    {
        Write("build.json", """{ "scenes": ["Launch.json", "Menu.json"] }""");
        Write("tools.json", """{ "scenes": ["Yard.json"] }""");
        var joined = SceneFileSource.FromBuildLists(_dir, null, new[] { "build.json", "tools.json" });
        Assert.Equal(new[] { "Launch.json", "Menu.json", "Yard.json" }, joined.Files);
        // Read alone, build.json gives Menu.json index 1; joined with tools.json it keeps that
        // index, and Yard.json takes 2.
        Assert.Equal(new[] { "Launch.json", "Menu.json" }, SceneFileSource.FromBuildList(_dir, null).Files);
    }

    [Theory]
    [InlineData("""{ "scenes": ["Menu.json"] }""", "tools.json: Menu.json is in the build list already")]
    [InlineData("""{ "scenes": [] }""", "tools.json: the build list cannot be read: the list of scenes is empty")]
    [InlineData("""{ "scenes": """, "tools.json: the build list cannot be read: ")]
    public void A_broken_or_overlapping_list_is_refused_naming_it(string tools, string refusal)
    {
        Write("build.json", """{ "scenes": ["Launch.json", "Menu.json"] }""");
        Write("tools.json", tools);
        var ex = Assert.Throws<SceneLoadException>(() => SceneFileSource.FromBuildLists(_dir, null, new[] { "build.json", "tools.json" }));
        // Only the start is compared, since the expected text for the cut-off JSON ends at the
        // colon and leaves the detail after it open.
        Assert.StartsWith(refusal, ex.Message, StringComparison.Ordinal);
    }
}
