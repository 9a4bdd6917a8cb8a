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

/// <summary>
/// The numbers a scene file may give an authored number field (or each number of a list of them): at least
/// <see cref="Min"/>, above <see cref="Above"/>, at most <see cref="Max"/>, whichever are set. A value outside is
/// refused at load with a line naming the bound.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute : Attribute
{
    public double Min { get; init; } = double.NaN;
    public double Above { get; init; } = double.NaN;
    public double Max { get; init; } = double.NaN;

    /// <summary>What is wrong with <paramref name="value"/>, or null when it is in range.</summary>
    public string? Check(double value)
    {
        if (!double.IsNaN(Above) && !(value > Above)) return $"must be above {Show(Above)}";
        if (!double.IsNaN(Min) && !(value >= Min)) return $"must be at least {Show(Min)}";
        if (!double.IsNaN(Max) && !(value <= Max)) return $"must be at most {Show(Max)}";
        return null;
    }

    /// <summary>The bounds as words, for the schema's descriptions and messages ("above 0, at most 1").</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (!double.IsNaN(Above)) parts.Add($"above {Show(Above)}");
        if (!double.IsNaN(Min)) parts.Add($"at least {Show(Min)}");
        if (!double.IsNaN(Max)) parts.Add($"at most {Show(Max)}");
        return string.Join(", ", parts);
    }

    private static string Show(double d) => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// An authored whole number that picks an entry of another authored list of the same component or asset (named by
/// <see cref="List"/>): a value a scene file gives it outside that list is refused at load with a line.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IndexIntoAttribute : Attribute
{
    public IndexIntoAttribute(string list) => List = list;

    public string List { get; }
}
