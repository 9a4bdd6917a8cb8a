using System.Text.Json.Serialization;

namespace Heist.Platform.Audio;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AudioSettings))]
internal sealed partial class AudioSettingsJson : JsonSerializerContext;
