using System.Text.Json.Serialization;

namespace Heist.Platform.Sdk.Ads;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
internal sealed partial class AdNetworkSettingsJson : JsonSerializerContext;
