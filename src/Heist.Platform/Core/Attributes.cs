namespace Heist.Platform.Core;

/// <summary>A public field that scene files may not set (the component fills it itself).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HiddenAttribute : Attribute { }

/// <summary>A non-public field that scene files may set, by its own name or by the one given (a field behind a property).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
    public AuthoredAttribute(string? name = null) => Name = name;

    public string? Name { get; }
}

/// <summary>A string field naming a file under the game's Assets folder; checked to exist when the scene loads.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetPathAttribute : Attribute { }
