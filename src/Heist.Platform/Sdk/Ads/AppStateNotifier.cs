using Heist.Platform.Graphics;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// Tells listeners when the application goes to the background or comes back to the foreground. It follows
/// the window's focus and minimise events (see <see cref="Follow"/>); the listeners are told on the reporting
/// thread, which need not be the game thread.
/// </summary>
public sealed class AppStateNotifier
{
    private int _state = (int)AppState.Foreground;
    private WindowEvents? _window;

    public event Action<AppState>? AppStateChanged;

    public AppState State => (AppState)Volatile.Read(ref _state);

    /// <summary>Reports a state; listeners hear of every report, a repeat of the current state included.</summary>
    public void Report(AppState state)
    {
        Volatile.Write(ref _state, (int)state);
        AppStateChanged?.Invoke(state);
    }

    /// <summary>
    /// Reports the window's comings and goings: the game is in the background while its window is minimised
    /// or has lost the focus, in the foreground otherwise. Only a change of that state is reported, so losing
    /// the focus and then being minimised is one trip to the background.
    /// </summary>
    public void Follow(WindowEvents window)
    {
        if (_window != null) return;
        _window = window;
        window.FocusChanged += _ => OnWindowChanged();
        window.MinimizedChanged += _ => OnWindowChanged();
    }

    private void OnWindowChanged()
    {
        var state = !_window!.Focused || _window.Minimized ? AppState.Background : AppState.Foreground;
        if (state != State) Report(state);
    }
}
