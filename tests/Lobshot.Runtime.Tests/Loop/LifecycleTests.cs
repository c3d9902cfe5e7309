/*
 * Pins down when a component's hooks run as its object is created, activated, disabled and
 * destroyed, and which objects the finders return along the way. Recorder writes each hook it
 * receives to a shared journal, and the tests compare that journal after running frames of 1/60 s.
 * Create and enable run inside the call that makes a component active, first-frame work waits for
 * the next frame, and tear-down waits for the end of a frame.
 */
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Loop;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_documented_order_within_a_frame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var obj = t.Engine.CreateObject("a");
        // The journal is set before attaching because the create and enable hooks already write to
        // it inside this call.
        obj.AddComponent(new Recorder { Journal = journal });
        // Attaching to an active object runs on-create and on-enable inside the attach.
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);

        t.Frames(1); // 1/60 s: no physics step yet (0.0167 < 0.02)
        Assert.Equal(new[] { "r.create", "r.enable", "r.first", "r.update", "r.late" }, journal);

        journal.Clear();
        t.Frames(1); // accumulated 0.033: one physics step, before the per-frame hook
        Assert.Equal(new[] { "r.step", "r.update", "r.late" }, journal);
    }

    [Fact]
    public void Component_on_inactive_object_waits_until_activation()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = t.Engine.CreateObject("parent");
        parent.SetActive(false);
        var child = t.Engine.CreateObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Setting the journal after attaching works only because the parent is inactive, so no
        // hook has run yet.
        r.Journal = journal;
        t.Frames(3);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);
        t.Frames(1);
        // Physics steps are filtered out because whether one falls in this frame depends on time
        // built up earlier, which is not the point here.
        Assert.Equal(new[] { "r.create", "r.enable", "r.first", "r.update", "r.late" }, journal.Where(j => j != "r.step"));

        journal.Clear();
        parent.SetActive(false);
        t.Frames(2);
        // Deactivating gives a disable and nothing more: the component is kept, and the two frames
        // bring no further hooks.
        Assert.Equal(new[] { "r.disable" }, journal);
    }

    [Fact]
    public void Disabled_component_gets_no_hooks_or_first_frame_until_enabled()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var obj = t.Engine.CreateObject("a");
        // The object is switched off first so that the component can be disabled before its create
        // and enable hooks would run.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        r.Enabled = false;
        obj.SetActive(true);
        t.Frames(2);
        // Create follows the object's activation alone, while enable and the first-frame hook also
        // need the component to be enabled.
        Assert.Equal(new[] { "r.create" }, journal);

        r.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "r.create", "r.enable", "r.first", "r.update", "r.late" }, journal.Where(j => j != "r.step"));
    }

    [Fact]
    public void Destroyed_object_is_absent_at_once_and_torn_down_at_frame_end()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = t.Engine.CreateObject("parent");
        var child = t.Engine.CreateObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        t.Frames(1);
        journal.Clear();

        // Destroying the parent takes its whole subtree along, so the child and its component stop
        // existing in the same call.
        t.Engine.Destroy(parent);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        Assert.Null(parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(journal); // tear-down waits for the end of the frame

        t.Frames(1);
        Assert.Equal(new[] { "r.disable", "r.destroy" }, journal);
        Assert.DoesNotContain(parent, t.Engine.Objects.Roots);
        Component? never = null;
        // Exists can be called on a null reference and answers false, so one check covers both
        // missing and destroyed.
        Assert.False(never.Exists());
    }

    [Fact]
    public void Timed_destroy_runs_after_scaled_delay()
    {
        using var t = new TestEngine();
        var obj = t.Engine.CreateObject("a");
        t.Engine.Destroy(obj, 0.5f);
        // The two checks sit at 0.45 s and 0.55 s, on either side of the 0.5 s delay, so frame
        // rounding cannot decide the result.
        t.Advance(0.45f);
        Assert.True(obj.Exists());
        t.Advance(0.1f);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Finding_components_respects_active_flags()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root");
        var a = t.Engine.CreateObject("a", root.Transform);
        var b = t.Engine.CreateObject("b", a.Transform);
        var rb = b.AddComponent<Recorder>();
        // Only the middle object is switched off. The component's own object keeps its active
        // flag, yet the default searches skip it because an ancestor is inactive.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rb, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(t.Engine.FindAll<Recorder>());
        Assert.Single(t.Engine.FindAll<Recorder>(includeInactive: true));
        a.SetActive(true);
        Assert.Same(rb, t.Engine.FindFirst<Recorder>());
        Assert.Null(b.GetComponentInParent<Camera>());
    }

    /// <summary>
    /// Not a Component and never attached, so the search up through the parents has nothing to find
    /// and must return null.
    /// </summary>
    private sealed class Camera;
}
