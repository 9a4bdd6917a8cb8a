using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>
/// Fades and gates a whole branch of the interface: its alpha multiplies into every graphic below it (groups
/// inside groups multiply), and it can make the branch unpressable or let pointers pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
