using Lobshot.Runtime.Backend;

namespace Lobshot.Runtime.Tests.Backend;

public class ShelfPackerTests
{
    [Fact]
    public void Rows_fill_left_to_right_then_wrap_under_the_tallest_and_stop_when_full()
    {
        var packer = new ShelfPacker(100, 50);
        Assert.True(packer.TryPlace(60, 20, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
        Assert.True(packer.TryPlace(40, 10, out x, out y));
        Assert.Equal((60, 0), (x, y));
        // No room left on the row: the next one starts under its tallest rectangle.
        Assert.True(packer.TryPlace(30, 25, out x, out y));
        Assert.Equal((0, 20), (x, y));
        Assert.False(packer.TryPlace(80, 10, out _, out _)); // would start a row at 45 and run past 50
        Assert.False(packer.TryPlace(101, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 5, out _, out _));

        packer.Reset();
        Assert.True(packer.TryPlace(100, 50, out x, out y));
        Assert.Equal((0, 0), (x, y));
    }
}
