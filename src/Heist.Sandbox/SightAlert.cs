using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist.Sandbox;

/// <summary>Shows its panel (a warning on the HUD) while the security camera has the player in sight.</summary>
public sealed class SightAlert : Component
{
    public SecurityCameraDetection? eye;
    public SceneObject? panel;

    protected override void OnUpdate()
    {
        bool seen = eye != null && eye.Sees;
        if (panel != null && panel.ActiveSelf != seen) panel.SetActive(seen);
    }
}
