using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// On the win panel's next button: after the last level there is no level to go on to, so the button hides
/// itself whenever the panel shows it then, and shows <see cref="showInstead"/> (a closing note) if set.
/// </summary>
public sealed class HideAfterLastLevel : Component
{
    public SceneObject? showInstead;

    protected override void OnEnabled()
    {
        bool last = AppController.SelectedLevel >= LevelList.Count - 1;
        showInstead?.SetActive(last);
        if (last) SceneObject.SetActive(false);
    }
}
