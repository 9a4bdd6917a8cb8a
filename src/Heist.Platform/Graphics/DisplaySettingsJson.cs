using System.Text.Json.Serialization;

namespace Heist.Platform.Graphics;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DisplaySettings))]
internal sealed partial class DisplaySettingsJson : JsonSerializerContext;
