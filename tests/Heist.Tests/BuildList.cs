using Heist.Platform.Data;

namespace Heist.Tests;

/// <summary>Build indices of the game's scenes, looked up by file so that tests survive a reordered list.</summary>
public static class BuildList
{
    private static readonly SceneFileSource Source = SceneFileSource.FromBuildList(Game.ScenesRoot, Game.AssetsRoot);

    public static int IndexOf(string file)
    {
        int i = Source.IndexOf(file);
        return i >= 0 ? i : throw new InvalidOperationException($"{file} is not in the build list");
    }
}
