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
        { "the device heard a frame after the window", ["pd 0", "d 1D", "r 1", "0 1"], "v.^." },
        { "a press the device never counts, then a quick click it does", ["pd 0", "r 0", "0 0", "0 1"], "v^.v" },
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

    // One frame: window state ("p", "r", "d" as above, "0" none), where the window sees the pointer, and the device:
    // its press count, "D" if down, "@x,y" where its latest press came down; "-" for no device.
    // Expected per frame: "v x,y" the pointer went down (and where the game reads it that frame), "^ x,y" it went up,
    // "." neither.
    public static TheoryData<string, string[], string> Flicks => new()
    {
        { "a flick pressed, moved and released inside one frame starts where it was pressed",
            ["0 290,510 1@270,160", "0 290,510 1@270,160", "0 290,510 1@270,160"], "v 270,160|^ 290,510|." },
        { "a press the window sees after the pointer moved on within the frame",
            ["pd 280,300 1D@270,160", "d 285,400 1D@270,160", "r 290,510 1@270,160"], "v 270,160|.|^ 290,510" },
        { "the device counts the press but cannot place it",
            ["0 290,510 1", "0 290,510 1"], "v 290,510|^ 290,510" },
        { "the device has not seen the press yet: the window's place, and the device's older press is not used",
            ["0 290,510 1@270,160", "0 290,510 1@270,160", "pd 100,100 1@270,160", "r 100,120 2@100,90"], "v 270,160|^ 290,510|v 100,100|^ 100,120" },
        { "no device to listen to", ["pd 50,60 -", "d 70,80 -", "r 90,100 -"], "v 50,60|.|^ 90,100" },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void A_press_goes_down_where_the_device_saw_it_come_down(string situation, string[] frames, string expected)
    {
        var input = new InputState();
        var feed = new PointerFeed();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            var parts = frame.Split(' ');
            feed.Apply(input, new PointerReading(Point(parts[1]), parts[0].Contains('p'), parts[0].Contains('r'), parts[0].Contains('d'), Device(parts[2])));
            var at = $"{input.PointerPosition.X},{input.PointerPosition.Y}";
            seen.Add(input.PointerWentDown ? "v " + at : input.PointerWentUp ? "^ " + at : ".");
            input.EndFrame();
        }
        Assert.True(expected == string.Join("|", seen), $"{situation}: {string.Join("|", seen)}");
    }

    private static Vector2 Point(string xy)
    {
        var p = xy.Split(',');
        return new Vector2(float.Parse(p[0]), float.Parse(p[1]));
    }

    private static ButtonCount Device(string text)
    {
        if (text == "-") return default;
        var at = text.Split('@');
        var count = at[0].TrimEnd('D');
        return new ButtonCount(true, int.Parse(count), at[0].EndsWith('D'), at.Length > 1 ? Point(at[1]) : null);
    }

    [Fact]
    public void Feeding_the_pointer_allocates_nothing_once_warm()
    {
        var input = new InputState();
        var feed = new PointerFeed();
        var readings = new[]
        {
            new PointerReading(new Vector2(10, 10), true, false, true, new ButtonCount(true, 1, true, new Vector2(9, 9))),
            new PointerReading(new Vector2(12, 14), false, false, true, new ButtonCount(true, 1, true, new Vector2(9, 9))),
            new PointerReading(new Vector2(12, 14), false, true, false, new ButtonCount(true, 1, false, new Vector2(9, 9))),
            new PointerReading(new Vector2(20, 20), false, false, false, new ButtonCount(true, 2, false, new Vector2(18, 19))), // a quick flick
            new PointerReading(new Vector2(20, 20), false, false, false, new ButtonCount(true, 2, false, new Vector2(18, 19))),
        };
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                feed.Apply(input, readings[i % readings.Length]);
                input.EndFrame();
            }
        }

        Frames(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
