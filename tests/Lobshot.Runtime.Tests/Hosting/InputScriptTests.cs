/*
 * Covers input scripts from text to effect: parsing into time-ordered commands, the errors for bad
 * lines, and playback as pointer, key and pause events. The playback tests go through Play, which
 * attaches a player to the test host before the first frame. Pointer and key results are read from
 * PointerLog, which writes one line a frame, so an index into its lines is also a frame number.
 */
using System.Numerics;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Reads_every_command_with_comments_blank_lines_and_time_order()
    {
        // Times are out of order on purpose. Commands are sorted by time, and those sharing a time
        // keep their order in the text, as with key and keydown at 1. Command words and key names
        // ignore case.
        var script = InputScript.Parse("""
            # a comment line
            at 2 swipe 0.5 0.1 0.55 0.6 0.3   # trailing comment
            at 0.5 tap 0.5 0.5

            AT 1 key Q
            at 1 keydown leftshift
            at 1.5 keyup LeftShift
            at 3 down 0 1
            at 3 move 0.2 0.8
            at 3.5 up 1 0
            at 4 pause
            at 4.5 resume
            """);
        var c = script.Commands;
        Assert.Equal(
            new[] { ScriptAction.Tap, ScriptAction.Key, ScriptAction.KeyDown, ScriptAction.KeyUp, ScriptAction.Swipe, ScriptAction.Down,
                ScriptAction.Move, ScriptAction.Up, ScriptAction.Pause, ScriptAction.Resume },
            c.Select(x => x.Action));
        Assert.Equal(new ScriptCommand(2, 2f, ScriptAction.Swipe, 0.5f, 0.1f, 0.55f, 0.6f, 0.3f), c[4]);
        Assert.Equal(Key.LeftShift, c[2].Key);
        Assert.Equal(6, c[2].Line);
    }

    /// <summary>
    /// The odd key names matter because .NET enum parsing accepts numbers, signs and comma lists,
    /// so "5", "+5" and "Q,M" need their own refusal. NaN likewise parses as a float and is not
    /// caught by a test for negative values. An overlong key name is cut to 32 characters in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("tap 0.5 0.5", "a command starts with 'at TIME'")]
    [InlineData("at", "expected 'at TIME COMMAND")]
    [InlineData("at x tap 0.5 0.5", "the time must be a number")]
    [InlineData("at -1 tap 0.5 0.5", "must not be negative")]
    [InlineData("at 1 tapp 0.5 0.5", "unknown command 'tapp'")]
    [InlineData("at 1 tap 0.5", "'tap' takes X Y")]
    [InlineData("at 1 tap 0.5 1.5", "viewport units from 0 to 1")]
    [InlineData("at 1 tap 0,5 0.5", "must be a number")]
    [InlineData("at 1 swipe 0.5 0.1 0.5 0.6 0", "duration must be more than 0")]
    [InlineData("at 1 swipe 0.5 0.1 0.5 0.6", "'swipe' takes X1 Y1 X2 Y2 DURATION")]
    [InlineData("at 1 key Banana", "unknown key 'Banana'")]
    [InlineData("at 1 key 5", "unknown key '5'")]
    [InlineData("at 1 key None", "unknown key 'None'")]
    [InlineData("at 1 key +5", "unknown key '+5'")]
    [InlineData("at 1 key Q,M", "unknown key 'Q,M'")]
    [InlineData("at 1 key 0x10", "unknown key '0x10'")]
    [InlineData("at 1 key " + "Q23456789012345678901234567890123456789", "unknown key 'Q2345678901234567890123456789012...'")]
    [InlineData("at 1 pause now", "'pause' takes nothing")]
    [InlineData("at NaN tap 0.5 0.5", "the time must be a number")]
    public void Bad_lines_name_the_source_the_line_and_the_problem(string badLine, string problem)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse($"# header\nat 0 tap 0.5 0.5\n{badLine}\n", "run.script"));
        Assert.Equal(3, ex.Line);
        Assert.StartsWith("run.script:3: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        // The file system's own failure has to surface as the script exception, so a caller needs
        // to catch just one type.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load("/no/such/dir/x.script"));
        Assert.Contains("cannot read the script", ex.Message);
    }

    private sealed class PointerLog : Component, IFrameUpdate
    {
        public readonly List<string> Lines = new();

        public void Update()
        {
            var i = Engine.Input;
            var v = i.PointerViewport;
            // Letters show the state seen by a component in that frame: D went down, H held, U
            // went up, q key went down, Q key held. A press reads "3:DH 0.25,0.75", and a frame
            // without input has only the number and position.
            Lines.Add($"{Engine.Time.FrameCount}:{(i.PointerWentDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerWentUp ? "U" : "")}"
                + $"{(i.GetKeyDown(Key.Q) ? "q" : "")}{(i.GetKey(Key.Q) ? "Q" : "")} {v.X:0.00},{v.Y:0.00}");
        }
    }

    /// <summary>
    /// The caller owns the returned engine and must dispose it, which the tests do by handing it to
    /// a using variable.
    /// </summary>
    private static (TestEngine, PointerLog, InputScriptPlayer) Play(string text)
    {
        var t = new TestEngine();
        var log = t.Engine.CreateObject("log").AddComponent<PointerLog>();
        var player = new InputScriptPlayer(InputScript.Parse(text));
        player.Attach(t.Host);
        return (t, log, player);
    }

    [Fact]
    public void A_tap_presses_for_exactly_one_frame_and_a_key_likewise()
    {
        var (t, log, player) = Play("at 0.05 tap 0.25 0.75\nat 0.1 key Q");
        using var _ = t;
        t.Frames(9);
        // Frame 3 starts at 0.05 s; frame 6 at 0.1 s.
        Assert.Equal("3:DH 0.25,0.75", log.Lines[3]);
        // The release falls on the very next frame and H is already gone there. The position stays
        // at the last point after the release.
        Assert.Equal("4:U 0.25,0.75", log.Lines[4]);
        Assert.Equal("6:qQ 0.25,0.75", log.Lines[6]);
        Assert.Equal("7: 0.25,0.75", log.Lines[7]);
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_swipe_moves_in_a_straight_line_and_releases_at_its_end()
    {
        // A swipe of 0.1 s spans six frames of 1/60 s. Frame 3 is halfway, so Y is 0.1 + 0.6 / 2 =
        // 0.40, and the release comes on frame 6 at the exact end point.
        var (t, log, _) = Play("at 0 swipe 0.5 0.1 0.5 0.7 0.1");
        using var __ = t;
        t.Frames(8);
        Assert.Equal("0:DH 0.50,0.10", log.Lines[0]);
        Assert.Equal("3:H 0.50,0.40", log.Lines[3]);
        Assert.Equal("6:U 0.50,0.70", log.Lines[6]);
        Assert.Equal("7: 0.50,0.70", log.Lines[7]);
        Assert.Equal(1, log.Lines.Count(l => l.Contains('U')));
    }

    [Fact]
    public void Pause_and_resume_reach_the_app_lifecycle_once_per_change()
    {
        var (t, _, _) = Play("at 0 pause\nat 0 pause\nat 0.05 resume");
        using var __ = t;
        var changes = new List<bool>();
        // Subscribing after Play is early enough, because attaching plays nothing: commands at
        // time 0 wait for the first frame.
        t.Engine.GetSystem<AppLifecycle>().PauseChanged += changes.Add;
        t.Frames(1);
        Assert.True(t.Engine.GetSystem<AppLifecycle>().IsPaused);
        t.Frames(5);
        Assert.Equal(new[] { true, false }, changes);
    }
}
