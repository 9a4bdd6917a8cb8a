using System.Text.Json.Serialization;

namespace Heist.Platform.Sdk.Analytics;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnalyticsSettings))]
internal sealed partial class AnalyticsSettingsJson : JsonSerializerContext;
