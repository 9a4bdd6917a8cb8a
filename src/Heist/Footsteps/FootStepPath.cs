using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// A trail of footprints that shows the way: one footprint glows at a time and the glow steps on to the next
/// every <see cref="SwitchTime"/> seconds of game time, back to the first after the last, so the trail seems to
/// walk along the route. It stands still while the game is paused.
/// </summary>
public sealed class FootStepPath : Component
{
    /// <summary>The footprints in the order the glow visits them: the active ones below the trail, in hierarchy order.</summary>
    [Hidden] public FootStepEntity[] Feets = Array.Empty<FootStepEntity>();
    [ValueRange(Above = 0)] public float SwitchTime = 0.2f;
    /// <summary>The footprint that glows now; its authored value is the one that glows first.</summary>
    [ValueRange(Min = 0)] public int FootStepIndex;

    protected override void OnStart()
    {
        Feets = SceneObject.GetComponentsInChildren<FootStepEntity>().ToArray();
        // A trail with nothing to light stays idle.
        if (Feets.Length == 0) return;
        FootStepIndex = Math.Clamp(FootStepIndex, 0, Feets.Length - 1);
        foreach (var foot in Feets) foot.TakeMaterial();
        Feets[FootStepIndex].Glow();
        InvokeRepeating(nameof(SwitchFoot), SwitchTime, SwitchTime);
    }

    public void SwitchFoot()
    {
        Feets[FootStepIndex].Normalize();
        FootStepIndex = (FootStepIndex + 1) % Feets.Length;
        Feets[FootStepIndex].Glow();
    }
}
