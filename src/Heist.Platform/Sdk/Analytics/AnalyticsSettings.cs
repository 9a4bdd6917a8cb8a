using System.Text.Json.Serialization.Metadata;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Analytics;

/// <summary>
/// The "analytics" section of the settings file: the service account and where events are uploaded. With no
/// upload address (the default) events are only kept in the event log. The key signs uploads and is never
/// written to the log.
/// </summary>
public sealed class AnalyticsSettings : ISettingsSection<AnalyticsSettings>
{
    public static JsonTypeInfo<AnalyticsSettings> Json { get; } = new AnalyticsSettingsJson(Settings.NewJsonOptions()).AnalyticsSettings;

    public string applicationId = "";
    public string key = "";
    public string uploadUrl = "";
}
