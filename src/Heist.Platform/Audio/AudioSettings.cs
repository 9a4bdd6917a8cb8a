using System.Text.Json.Serialization.Metadata;
using Heist.Platform.Core;

namespace Heist.Platform.Audio;

/// <summary>The "audio" section of the settings file: volumes from 0 (silent) to 1 (full).</summary>
public sealed class AudioSettings : ISettingsSection<AudioSettings>
{
    public static JsonTypeInfo<AudioSettings> Json { get; } = new AudioSettingsJson(Settings.NewJsonOptions()).AudioSettings;

    public float masterVolume = 1f;
    public float musicVolume = 0.8f;
    public float effectsVolume = 1f;
    public float voiceVolume = 1f;
}
