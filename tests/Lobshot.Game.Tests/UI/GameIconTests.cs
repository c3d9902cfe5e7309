/*
 * Checks the drawn icon at three sizes through its raw pixels, and the command-line switch that
 * saves it through the bytes of the file it leaves behind.
 */
using Lobshot.Game.UI;

namespace Lobshot.Game.Tests.UI;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_clear_corners_at_any_size(int size)
    {
        var px = GameIcon.Rgba(size);
        Assert.Equal(size * size * 4, px.Length);
        // Pixels lie row by row with four bytes each, alpha last: at size 16 the corner (15, 15)
        // is at (15 * 16 + 15) * 4 + 3 = 1023, the final byte.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.True(px.Where((_, i) => i % 4 == 0).Distinct().Count() > 4, "more than a flat colour");
    }

    /// <summary>Packaging writes the icon with <c>--write-icon PATH</c>.</summary>
    [Fact]
    public void The_icon_is_written_as_a_png_when_asked()
    {
        using var folder = new Lobshot.Testing.TempFolder();
        var path = Path.Combine(folder.Path, "icon.png");
        Assert.Equal(0, Lobshot.Program.Main(["--write-icon", path]));
        var bytes = File.ReadAllBytes(path);
        // These are the first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
        Assert.True(bytes.Length > 200);
    }
}
