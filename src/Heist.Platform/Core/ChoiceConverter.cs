using System.Text.Json.Serialization;

namespace Heist.Platform.Core;

/// <summary>A choice in the settings file, read and written by its name only: a number would pass for one that does not exist.</summary>
public sealed class ChoiceConverter<TEnum> : JsonStringEnumConverter<TEnum> where TEnum : struct, Enum
{
    public ChoiceConverter() : base(namingPolicy: null, allowIntegerValues: false) { }
}
