using Heist.Platform.Graphics;

namespace Heist.Platform.Tests.Presentation;

/// <summary>The smaller sizes of a picture, made before it goes up as a texture.</summary>
public sealed class RaylibSmallerSizesTests
{
    [Theory]
    [InlineData(4, 2, 4, 3, 32 + 8 + 4)]
    [InlineData(1, 1, 1, 1, 1)]
    [InlineData(1024, 1104, 2, 11, -1)] // the interface's texture: its height is no power of two
    [InlineData(3, 5, 3, 3, 45 + 6 + 3)]
    public void Every_size_down_to_one_pixel_is_counted(int width, int height, int channels, int levels, long bytes)
    {
        long total = RaylibAssets.SmallerSizesLength(width, height, channels, out int counted);
        Assert.Equal(levels, counted);
        if (bytes >= 0) Assert.Equal(bytes, total);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_the_four_under_it()
    {
        // Two channels, 4 × 2: the next size is 2 × 1, then 1 × 1.
        byte[] top = { 0, 10, 1, 20, 255, 0, 255, 0 };
        byte[] bottom = { 2, 30, 2, 40, 254, 0, 255, 3 };
        var all = new byte[RaylibAssets.SmallerSizesLength(4, 2, 2, out _)];
        top.CopyTo(all, 0);
        bottom.CopyTo(all, 8);

        RaylibAssets.MakeSmallerSizes(all, 4, 2, 2);

        // (0+1+2+2+2)/4 = 1.25 -> 1; (10+20+30+40)/4 = 25; (255+255+254+255)/4 = 254.75 -> 255; (0+0+0+3)/4 = 0.75 -> 1.
        Assert.Equal(new byte[] { 1, 25, 255, 1 }, all[16..20]);
        // (1+255)/2 = 128; (25+1)/2 = 13: a side one pixel long counts its pixel twice.
        Assert.Equal(new byte[] { 128, 13 }, all[20..22]);
    }

    [Fact]
    public void A_side_of_odd_length_leaves_its_last_row_and_column_out()
    {
        // One channel, 3 × 3: the next size is the top-left four's mean; the right column and bottom row (200) do not count.
        byte[] picture = { 10, 20, 200, 30, 40, 200, 200, 200, 200 };
        var all = new byte[RaylibAssets.SmallerSizesLength(3, 3, 1, out int levels)];
        picture.CopyTo(all, 0);

        RaylibAssets.MakeSmallerSizes(all, 3, 3, 1);

        Assert.Equal(2, levels);
        Assert.Equal(25, all[9]);
    }
}
