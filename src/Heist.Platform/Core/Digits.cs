namespace Heist.Platform.Core;

/// <summary>
/// Whole numbers written into character spans, for labels that change every second or every frame (given to a
/// text label's SetText, nothing is allocated). Written by hand: the library's number formatting was seen to
/// allocate once the game had run a while.
/// </summary>
public static class Digits
{
    /// <summary>Room enough for any <see cref="int"/> with its sign.</summary>
    public const int MaxLength = 11;

    /// <summary>
    /// Writes the number at the start of <paramref name="into"/>, with leading zeros up to <paramref name="atLeast"/>
    /// digits and a minus sign before them if negative (as the format "00" does); returns the characters written.
    /// </summary>
    public static int Write(Span<char> into, int value, int atLeast = 1)
    {
        long v = value;
        int n = 0;
        if (v < 0)
        {
            into[n++] = '-';
            v = -v;
        }
        int digits = 1;
        for (long p = 10; p <= v; p *= 10) digits++;
        digits = Math.Max(digits, atLeast);
        for (int i = digits - 1; i >= 0; i--)
        {
            into[n + i] = (char)('0' + (int)(v % 10));
            v /= 10;
        }
        return n + digits;
    }
}
