using System.Text.Json.Serialization;

namespace Heist.Platform.Core;

/// <summary>The saved store's file contract: integers by key, written indented.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class StoreJson : JsonSerializerContext;
