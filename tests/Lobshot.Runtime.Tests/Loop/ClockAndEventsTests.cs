/*
 * Checks three independent parts of the runtime: the clock that turns frame time into fixed
 * physics steps, the callback list, and the seeded random generator. StepCounter is attached to an
 * object so that the engine's own loop drives it.
 */
using Lobshot.Runtime.Events;
using Lobshot.Runtime.Randomness;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Loop;

public class ClockAndEventsTests
{
    private sealed class StepCounter : Component, IPhysicsStep
    {
        public int Steps;
        public void PhysicsStep() => Steps++;
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_a_stall_is_capped()
    {
        using var t = new TestEngine();
        var c = t.Engine.CreateObject("c").AddComponent<StepCounter>();
        t.Frames(60); // one second: 50 steps of 0.02 s
        // The range allows for float rounding, which can leave the fiftieth step just short of
        // due.
        Assert.InRange(c.Steps, 49, 50);

        t.Engine.Time.TimeScale = 0;
        t.Frames(30);
        Assert.InRange(c.Steps, 49, 50);

        t.Engine.Time.TimeScale = 1;
        var before = c.Steps;
        var time = t.Engine.Time.Time;
        t.Engine.Frame(3f); // a three-second stall counts as 0.1 s
        Assert.Equal(0.1f, t.Engine.Time.Time - time, 4);
        // The capped 0.1 s holds five steps of 0.02 s. Time left over from earlier frames can
        // shift that by one.
        Assert.InRange(c.Steps - before, 4, 6);
    }

    [Fact]
    public void Callback_list_keeps_order_and_survives_changes_during_a_raise()
    {
        var list = new CallbackList();
        list.Raise(); // empty: nothing happens
        var calls = new List<string>();
        void B() => calls.Add("b");
        void A()
        {
            calls.Add("a");
            // B is found although this creates a new delegate, because delegates compare by target
            // and method.
            list.Remove(B);
            list.Add(() => calls.Add("late"));
        }
        list.Add(A);
        list.Add(B);
        list.Raise();
        Assert.Equal(new[] { "a", "b" }, calls); // the raise walks the entries it started with
        calls.Clear();
        // A has to go first, or it would add another "late" entry during the next raise.
        list.Remove(A);
        list.Raise();
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void Random_ranges_and_seeds()
    {
        var r = new GameRandom(3);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints); // upper bound excluded
        Assert.Equal(5, r.Range(5, 5));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
            Assert.True(r.InsideUnitSphere().Length() <= 1f);
        }
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(a.NewUuid(), b.NewUuid());
        // Drawn after the UUIDs, this also shows that making a UUID advances both generators
        // equally.
        Assert.Equal(a.Range(0f, 100f), b.Range(0f, 100f));
    }
}
