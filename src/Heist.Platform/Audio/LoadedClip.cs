namespace Heist.Platform.Audio;

/// <summary>A clip's file as the audio system found it: its full path, its header and whether it can sound.</summary>
internal sealed class LoadedClip
{
    public LoadedClip(string file, AudioFileInfo info, bool usable)
    {
        File = file;
        Info = info;
        Usable = usable;
    }

    public string File { get; }
    public AudioFileInfo Info { get; }
    /// <summary>False when the file is missing or unreadable: the clip then plays nothing.</summary>
    public bool Usable { get; }
}
