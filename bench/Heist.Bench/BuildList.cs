using Heist.Platform.Data;

namespace Heist.Bench;

/// <summary>The scenes of the game's build list by name, so that a scene added to the list is measured too.</summary>
public static class BuildList
{
    public static IEnumerable<string> Scenes() =>
        SceneFileSource.FromBuildList(Game.ScenesRoot, Game.AssetsRoot).Files.Select(f => Path.GetFileNameWithoutExtension(f));

    public static int IndexOf(SceneFileSource scenes, string scene) => scenes.IndexOf(scene + ".json");
}
