using System.Numerics;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Input;

namespace Lobshot.Runtime.Tests.Backend;

/// <summary>The window's view of the left button, frame by frame, turned into the game's pointer events.</summary>
public class PointerFeedTests
{
    // One frame of window state: "p" pressed, "r" released, "d" down; then the device's press count and "D" if it is down.
    // Expected per frame: "v" the pointer went down, "^" it went up, "." neither.
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "a click inside one frame", ["0 1", "0 1", "0 1"], "v^." },
        { "two such clicks in a row", ["0 1", "0 2", "0 2", "0 2"], "v^v^" },
        { "a slow click, the device a frame ahead", ["0 1D", "pd 1D", "d 1", "r 1", "0 1"], ".v.^." },
        { "a slow click seen by both at once", ["pd 1D", "d 1D", "r 1", "0 1"], "v.^." },
        { "a new press right after a quick click", ["0 1", "pd 2D", "d 2D", "r 2"], "v^v^" },
        { "no device to listen to", ["pd -", "r -", "0 -"], "v^." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_and_release_reaches_the_game_in_order_one_a_frame(string situation, string[] frames, string expected)
    {
        var input = new InputState();
        var feed = new PointerFeed();
        var seen = "";
        foreach (var frame in frames)
        {
            var parts = frame.Split(' ');
            var raw = parts[1] == "-" ? default : new ButtonCount(true, int.Parse(parts[1].TrimEnd('D')), parts[1].EndsWith('D'));
            feed.Apply(input, new PointerReading(new Vector2(10, 10), parts[0].Contains('p'), parts[0].Contains('r'), parts[0].Contains('d'), raw));
            Assert.False(input.PointerWentDown && input.PointerWentUp, situation);
            seen += input.PointerWentDown ? "v" : input.PointerWentUp ? "^" : ".";
            input.EndFrame();
        }
        Assert.Equal(expected, seen);
    }
}
