namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// Tells listeners when the application goes to the background or comes back to the foreground. The window
/// reports its focus and minimise changes here; the listeners are told on the reporting thread, which need
/// not be the game thread.
/// </summary>
public sealed class AppStateNotifier
{
    private int _state = (int)AppState.Foreground;

    public event Action<AppState>? AppStateChanged;

    public AppState State => (AppState)Volatile.Read(ref _state);

    /// <summary>Reports a state; listeners hear of every report, a repeat of the current state included.</summary>
    public void Report(AppState state)
    {
        Volatile.Write(ref _state, (int)state);
        AppStateChanged?.Invoke(state);
    }
}
