using Heist.Platform.Core;
using Heist.Platform.Sdk.Analytics;

namespace Heist;

/// <summary>Starts the analytics service when its scene starts, in the launch scene; it keeps no state.</summary>
public sealed class InitalizeAnalytics : Component
{
    protected override void OnStart()
    {
        var analytics = World.GetSystem<AnalyticsClient>();
        analytics?.Initialize();
        analytics?.StartPushNotifications();
    }
}
