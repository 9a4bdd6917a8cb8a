namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// Tells listeners when the application goes to the background or comes back to the foreground. The window
/// reports its focus and minimise changes here; the listeners are told on the reporting thread, which need
/// not be the game thread.
/// </summary>
public sealed class AppStateNotifier
{
    public event Action<AppState>? AppStateChanged;

    /// <summary>Reports a state; listeners hear of every report, a repeat of the last one included.</summary>
    public void Report(AppState state) => AppStateChanged?.Invoke(state);
}
