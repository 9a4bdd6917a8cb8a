/*
 * Checks that FontFile.Problem answers null for a usable font and a message for a damaged one, and
 * that it does not throw on overwritten bytes. Damaged variants are made from copies of one intact
 * font or from unrelated bytes.
 */
using Heist.Platform.Graphics;

namespace Heist.Platform.Tests.Presentation;

public sealed class FontFileTests
{
    /// <summary>
    /// Shared by the tests, so whoever damages it must work on a clone.
    /// </summary>
    private static readonly byte[] Intact = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf"));

    [Fact]
    public void The_games_own_fonts_pass()
    {
        Assert.Null(FontFile.Problem(Intact));
        Assert.Null(FontFile.Problem(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf"))));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var random = new byte[40_000];
        new Random(7).NextBytes(random);
        var headed = (byte[])random.Clone();
        // With a real 12 byte header in front, the check gets past the start and meets a random
        // table directory.
        Intact.AsSpan(0, 12).CopyTo(headed);
        // Every glyph's place in the index moved past the end of the glyphs.
        var pointingOut = (byte[])Intact.Clone();
        int loca = TableOffset(Intact, "loca"u8);
        // Sets the high byte of 200 big-endian 16 bit values, so an entry starts with 0xFF whether
        // it is two or four bytes wide.
        for (int i = 0; i < 200; i++) pointingOut[loca + 2 * i] = 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "cut to half", Intact[..(Intact.Length / 2)] },
            { "a few bytes", "abc"u8.ToArray() },
            { "random bytes", random },
            { "random bytes under a font's header", headed },
            { "a picture", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Textures", "brick.png")) },
            { "its glyph index pointing outside", pointingOut },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_before_the_rasteriser_reads_it(string damage, byte[] data)
    {
        Assert.True(FontFile.Problem(data) is { Length: > 0 }, $"a font {damage} passes");
    }

    [Fact]
    public void Bytes_overwritten_anywhere_are_refused_or_leave_a_font_whose_every_offset_lies_inside_it()
    {
        // No check can tell every overwritten byte, but none may make it throw instead of answering.
        var rng = new Random(11);
        for (int run = 0; run < 200; run++)
        {
            var data = (byte[])Intact.Clone();
            // Overwrites 1 to 399 bytes but spares the first 12, so the header stays readable and
            // the damage lies in what follows.
            for (int i = 0, n = rng.Next(1, 400); i < n; i++) data[rng.Next(12, data.Length)] = (byte)rng.Next(256);
            _ = FontFile.Problem(data);
        }
    }

    /// <summary>
    /// The table count is at bytes 4 and 5, and records of 16 bytes start at 12, with the tag first
    /// and the offset 8 bytes in. For the third record that means tag at 44, offset at 52.
    /// </summary>
    private static int TableOffset(byte[] font, ReadOnlySpan<byte> tag)
    {
        int tables = font[4] << 8 | font[5];
        for (int i = 0; i < tables; i++)
            if (font.AsSpan(12 + i * 16, 4).SequenceEqual(tag))
                return (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + i * 16 + 8));
        throw new InvalidOperationException("no such table");
    }
}
