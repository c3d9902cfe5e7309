/*
 * Checks that Utf8Text encodes a string as UTF-8 with a closing zero byte and keeps its buffer
 * between calls.
 */
using System.Text;
using Lobshot.Runtime.Backend;

namespace Lobshot.Runtime.Tests.Backend;

public class Utf8TextTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Level 10")]
    [InlineData("5 \u20AC \u2665 \u00D7 caf\u00E9")]
    public void Text_comes_out_as_zero_ended_utf8(string text)
    {
        var utf8 = new Utf8Text();
        Assert.Equal([.. Encoding.UTF8.GetBytes(text), 0], utf8.Encode(text).ToArray());
    }

    [Fact]
    public void A_longer_text_grows_the_buffer_once_and_then_nothing_is_allocated()
    {
        var utf8 = new Utf8Text();
        var long_ = new string('\u2665', 400); // three bytes each, past the first buffer
        // 400 characters of three bytes make 1200, and the closing zero makes 1201.
        Assert.Equal(1201, utf8.Encode(long_).Length);
        utf8.Encode("Coins: 120");

        // Both texts have run once by now, so the buffer's growth stays out of the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            utf8.Encode(long_);
            utf8.Encode("Coins: 120");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
