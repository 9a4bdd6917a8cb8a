using Heist.Platform.Core;

namespace Heist.Platform.Audio;

/// <summary>
/// Sound data from a WAV or OGG file under the game's Assets folder, declared in a scene's "assets" table:
/// <c>{"kind": "AudioClip", "path": "Audio/PickUp.ogg"}</c>. The file is read when the clip is first used.
/// </summary>
public sealed class AudioClip : Asset
{
    [AssetPath] public string path = "";

    /// <summary>What the audio system made of the file; filled on first use.</summary>
    internal LoadedClip? Loaded;

    /// <summary>Length in seconds, once the clip has been used (0 before, or when the file could not be read).</summary>
    public float Length => Loaded?.Info.Length ?? 0f;
}
