namespace Heist.Platform.Sdk.Ads;

/// <summary>Whether the application is behind other windows (minimised or unfocused) or in front.</summary>
public enum AppState { Background = 0, Foreground = 1 }
