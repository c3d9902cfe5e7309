/*
 * Exercises a CPU-side picture by drawing into it and reading pixels back. Drawing has to raise
 * Version, which is how a change is noticed, so the tests compare versions before and after.
 */
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Drawing_changes_pixels_and_bumps_the_version_so_the_picture_is_uploaded_again()
    {
        var t = new Texture(16, 8, Color.White);
        var v0 = t.Version;
        // The circle spans x 2 to 6, so (12, 4) must keep its white fill.
        t.FillCircle(4, 4, 2, Color.Black);
        Assert.True(t.Version > v0);
        Assert.Equal(Color.Black, t.GetPixel(4, 4));
        Assert.Equal(Color.White, t.GetPixel(12, 4));

        var v1 = t.Version;
        t.SetPixel(15, 7, Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(15, 7));
        Assert.True(t.Version > v1);

        // Rows count from the top: byte 0 is the top-left pixel.
        t.SetPixel(0, 0, new Color(0, 1, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, t.Pixels[..4].ToArray());
    }

    [Fact]
    public void Drawing_outside_the_picture_is_clipped_and_half_transparent_paint_blends()
    {
        var t = new Texture(4, 4, Color.Black);
        // Clipped from -10..2 to 0..2 on both axes, so pixel (1, 0) is half white while (3, 0)
        // stays black.
        t.FillRect(-10, -10, 12, 12, new Color(1, 1, 1, 0.5f));
        // y = 3.5 is the middle of row 3, so a line one pixel thick fills that row.
        t.DrawLine(-5, 3.5f, 100, 3.5f, 1, Color.White);
        t.SetPixel(-1, 99, Color.Red);
        var blended = t.GetPixel(1, 0);
        Assert.Equal(0.5f, blended.R, 1);
        Assert.Equal(1f, blended.A, 3);
        Assert.Equal(Color.Black, t.GetPixel(3, 0));
        Assert.Equal(Color.White, t.GetPixel(2, 3));
        Assert.Equal(Color.Clear, t.GetPixel(-1, 99));
    }

    [Fact]
    public void A_picture_has_a_sane_size()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(5000, 4));
    }
}
