namespace Heist.Sandbox;

/// <summary>Asks the live sound player for a named sound when its scene starts.</summary>
public sealed class PlaySoundOnStart : Platform.Core.Component
{
    public string soundName = "GamePlay";

    protected override void OnStart() => AudioManager.instance?.PlaySound(soundName);
}
