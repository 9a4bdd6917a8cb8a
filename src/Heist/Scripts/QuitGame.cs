using Heist.Platform.Core;

namespace Heist;

/// <summary>The menu's way out of the game on the desktop.</summary>
public sealed class QuitGame : Component
{
    public void Quit() => World.Quit();
}
