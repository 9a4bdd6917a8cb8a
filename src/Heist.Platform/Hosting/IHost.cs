using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;

namespace Heist.Platform.Hosting;

/// <summary>
/// What a host brings: its devices and its frame clock. The world's set-up, the frame loop and the shutdown are
/// one code path (<see cref="GameSession"/>) for the window and for headless runs, so tests drive the loop that
/// players run.
/// </summary>
public interface IHost
{
    HostKind Kind { get; }

    IInputDevice CreateInputDevice();
    IRenderBackend CreateRenderBackend(string assetsRoot, DebugLog log);
    /// <summary>The sound device, or null when none opens (the world then runs silent and says so).</summary>
    IAudioBackend? OpenAudioDevice();
    /// <summary>What draws the ads over the whole picture, or null where nobody looks.</summary>
    IOverlay? CreateAdOverlay(AdNetwork network, IRenderBackend backend);

    /// <summary>What keeps this host from running here (no display to open a window on), in one line; null when nothing.</summary>
    string? Unavailable();
    /// <summary>Opens the window, if the host has one; false, after one log line, when it cannot.</summary>
    bool Open(World world, string title, (int Width, int Height)? size);
    /// <summary>True once the player has closed the window.</summary>
    bool CloseRequested { get; }
    /// <summary>Starts a frame: tells the world the window's size, focus and state, and returns the frame time.</summary>
    float BeginFrame(World world);
    /// <summary>
    /// Whether the cursor is hidden and held in the window now, as the screen asked (<see cref="Screen.CaptureCursor"/>):
    /// the seam through which tests see the captured-cursor look.
    /// </summary>
    bool CursorCaptured { get; }
    /// <summary>Writes the picture drawn so far this frame to a PNG file.</summary>
    bool Capture(string file);
    /// <summary>Shows the drawn frame (in a window, also keeps to the target frame rate).</summary>
    void EndFrame();
    void Close();
}
