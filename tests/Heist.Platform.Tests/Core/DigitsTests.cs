/*
 * Holds Digits.Write to the result of .NET's own zero-padded format, including negative numbers
 * and both ends of the int range.
 */
using System.Globalization;
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

public class DigitsTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 2)]
    [InlineData(42, 2)]
    [InlineData(120, 2)]
    [InlineData(5, 4)]
    [InlineData(-1, 2)]
    [InlineData(-600, 2)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MinValue, 2)]
    public void Whole_numbers_are_written_as_the_zero_padded_format_writes_them(int value, int atLeast)
    {
        Span<char> chars = stackalloc char[Digits.MaxLength + 4];
        int n = Digits.Write(chars, value, atLeast);
        // For example, 7 with two digits gives "07", -1 gives "-01", and 120 keeps its three
        // digits.
        Assert.Equal(value.ToString(new string('0', atLeast), CultureInfo.InvariantCulture), chars[..n].ToString());
    }
}
