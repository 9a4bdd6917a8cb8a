namespace Heist.Platform.Audio;

/// <summary>The output a voice is routed through; each group has its own volume in the settings file.</summary>
public enum AudioMixerGroup
{
    /// <summary>The default output: only the master volume applies.</summary>
    None,
    Music,
    Effects,
    Voice,
}
