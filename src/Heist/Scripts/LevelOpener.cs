using Heist.Platform.Core;

namespace Heist;

/// <summary>Shows the chosen level's own objects in the gameplay scene; a level outside the list shows nothing.</summary>
public sealed class LevelOpener : Component
{
    public SceneObject[] Levels = Array.Empty<SceneObject>();

    protected override void OnStart()
    {
        int level = AppController.SelectedLevel;
        if (level >= 0 && level < Levels.Length) Levels[level]?.SetActive(true);
    }
}
