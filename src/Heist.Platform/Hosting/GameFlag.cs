using System.Globalization;

namespace Heist.Platform.Hosting;

/// <summary>
/// A flag the game adds to the platform's. Its value (or "" for a switch) lands in
/// <see cref="LaunchOptions.GameFlags"/> under its name.
/// </summary>
/// <param name="ValueName">What the value is called in the help text ("N", "JSON"); null for a switch.</param>
/// <param name="Check">Returns what is wrong with a value (shown after the flag's name), or null when it is fine.</param>
public sealed record GameFlag(string Name, string? ValueName, string Help, Func<string, string?>? Check = null)
{
    /// <summary>A check for a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Func<string, string?> WholeNumber(int min, int max) => v =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? null
            : $"needs a whole number from {min} to {max}, not '{v}'";
}
