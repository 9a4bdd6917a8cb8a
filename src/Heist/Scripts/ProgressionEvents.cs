using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Analytics;

namespace Heist;

/// <summary>The one analytics event the game sends: a level started, completed or failed.</summary>
public static class ProgressionEvents
{
    public const string Environment = "Level";

    /// <summary>Reports the level now selected (its index from 0, as text) with the status; fire and forget.</summary>
    public static void Send(World world, ProgressionStatus status) =>
        world.GetSystem<AnalyticsClient>()?.NewProgressionEvent(status, Environment, Stage);

    /// <summary>The decimal text of the selected level, formed at the moment of sending.</summary>
    public static string Stage => AppController.SelectedLevel.ToString(CultureInfo.InvariantCulture);
}
