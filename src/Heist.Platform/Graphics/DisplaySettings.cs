using System.Text.Json.Serialization.Metadata;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// The "display" section of the settings file: fullscreen or a window of a remembered size, vertical sync, and
/// whether spoken lines show as text (subtitles).
/// </summary>
public sealed class DisplaySettings : ICheckedSection, ISettingsSection<DisplaySettings>
{
    public static JsonTypeInfo<DisplaySettings> Json { get; } = new DisplaySettingsJson(Settings.NewJsonOptions()).DisplaySettings;

    public const string SectionName = "display";
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public bool fullscreen;
    public int windowWidth = DefaultWidth;
    public int windowHeight = DefaultHeight;
    public bool vsync;
    public bool subtitles = true;

    /// <summary>A window size no window can have gives one line and the default size.</summary>
    public void Check(DebugLog log)
    {
        if (windowWidth is >= MinWidth and <= MaxSide && windowHeight is >= MinHeight and <= MaxSide) return;
        log.Error($"Settings \"display\": a window of {windowWidth} × {windowHeight} is not from {MinWidth} × {MinHeight} to {MaxSide} × {MaxSide}; {DefaultWidth} × {DefaultHeight} is used.");
        windowWidth = DefaultWidth;
        windowHeight = DefaultHeight;
    }
}
