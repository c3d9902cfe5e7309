using System.Numerics;
using Lobshot.Runtime.Replays;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Replays;

public class ReplayJournalTests
{
    [Fact]
    public void A_snapshot_keeps_its_bytes_while_the_journal_goes_on_and_outgrows_its_buffer()
    {
        using var world = new TestEngine();
        var journal = new ReplayJournal(world.Engine);
        journal.Attach();
        void Frames(int n, int from)
        {
            for (var i = 0; i < n; i++)
            {
                world.Engine.Input.PointerMove(new Vector2(from + i, 2 * (from + i)));
                world.Frames(1);
            }
        }

        Frames(300, 0);
        world.Frames(5); // quiet frames: a run still being counted, which only the snapshot writes out
        var early = journal.Snapshot();
        var copied = early.ToArray();
        Assert.EndsWith("*5 0.016666668\n", System.Text.Encoding.ASCII.GetString(copied));

        Frames(6000, 300); // well past the first buffer, so the journal moves to a bigger one
        var late = journal.Snapshot().ToArray();

        Assert.Equal(copied, early.ToArray());
        Assert.True(late.Length > 64 * 1024);
        // The lines before the snapshot's quiet run are the start of every later body too.
        Assert.Equal(early.Lines.ToArray(), late.AsSpan(0, early.Lines.Length).ToArray());
    }
}
