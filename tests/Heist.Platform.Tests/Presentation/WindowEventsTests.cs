/*
 * Checks that WindowEvents passes on a reported state only when it differs from the last one,
 * starting out focused and not minimised.
 */
using Heist.Platform.Graphics;

namespace Heist.Platform.Tests.Presentation;

public sealed class WindowEventsTests
{
    [Fact]
    public void Focus_and_minimise_changes_are_raised_once_per_change()
    {
        using var game = TestWorld.Create();
        var events = game.World.GetSystem<WindowEvents>()!;
        var seen = new List<string>();
        // Both events write to one list, so their order relative to each other is checked too.
        events.FocusChanged += f => seen.Add(f ? "focus" : "blur");
        events.MinimizedChanged += m => seen.Add(m ? "minimised" : "restored");

        events.ReportFocus(true); // already focused: nothing
        events.ReportFocus(false);
        events.ReportFocus(false);
        events.ReportMinimized(true);
        events.ReportMinimized(false);
        events.ReportFocus(true);
        // Six reports give four entries, as the first and third repeat the current state.
        Assert.Equal(new[] { "blur", "minimised", "restored", "focus" }, seen);
    }
}
