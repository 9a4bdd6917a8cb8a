using Heist.Platform.Data;
using Heist.Sandbox;

namespace Heist.Tests;

/// <summary>
/// Build indices of scenes, looked up by file so that tests survive a reordered list. The sandbox's list is the
/// game's followed by the test grounds', so one lookup serves both.
/// </summary>
public static class BuildList
{
    private static readonly SceneFileSource Source = SandboxGame.Definition.ReadBuildList();

    public static int IndexOf(string file)
    {
        int i = Source.IndexOf(file);
        return i >= 0 ? i : throw new InvalidOperationException($"{file} is not in the build list");
    }
}
