using System.Text.Json.Serialization;

namespace Heist.Platform.Input;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(InputBindings))]
internal sealed partial class InputBindingsJson : JsonSerializerContext;
