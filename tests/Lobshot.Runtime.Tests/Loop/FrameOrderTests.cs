using System.Collections;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Loop;

/// <summary>The whole order of one frame, as written on <see cref="Engine.Frame"/>, recorded by every kind of callback.</summary>
public class FrameOrderTests
{
    private sealed class ProbeSystem : EngineSystem
    {
        public List<string> Journal = null!;
        protected internal override void FrameStart() => Journal.Add("system frame start");
        protected internal override void PhysicsStep(float dt) => Journal.Add("system physics step");
        protected internal override void FrameUpdate(float dt) => Journal.Add("system frame update");
        protected internal override void LateFrameUpdate(float dt) => Journal.Add("system late update");
        protected internal override void EndOfFrame() => Journal.Add(Engine.Input.GetKeyDown(Key.Space) ? "system end of frame (key still down)" : "system end of frame");
    }

    private sealed class Probe : Component, IFrameUpdate, ILateFrameUpdate, IPhysicsStep
    {
        public List<string> Journal = null!;
        public bool Recording;
        public SceneObject? Victim;
        private bool _bornOnce;

        protected internal override void OnFirstFrame()
        {
            StartSequence(EveryFrame());
            StartSequence(EveryPhysicsStep());
        }

        public void PhysicsStep()
        {
            if (!Recording) return;
            Journal.Add("component physics step");
            if (_bornOnce) return;
            _bornOnce = true;
            Engine.CreateObject("born").AddComponent(new Recorder { Journal = Journal, Label = "born" });
        }

        public void Update()
        {
            if (!Recording) return;
            Journal.Add($"component frame update (key down: {Engine.Input.GetKeyDown(Key.Space)})");
            Invoke(nameof(Delayed), 0f);
        }

        public void LateUpdate()
        {
            if (!Recording) return;
            Journal.Add("component late update");
            if (Victim != null) Destroy(Victim);
        }

        public void Delayed() => Journal.Add("delayed call");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                if (Recording) Journal.Add("sequence");
            }
        }

        private IEnumerator EveryPhysicsStep()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                if (Recording) Journal.Add("sequence after physics step");
            }
        }
    }

    [Fact]
    public void One_frame_runs_input_clock_steps_hooks_sequences_late_hooks_and_end_of_frame_in_the_written_order()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Engine.GetSystem<ProbeSystem>().Journal = journal;
        var probe = new Probe { Journal = journal };
        t.Engine.CreateObject("probe").AddComponent(probe);
        probe.Victim = t.Engine.CreateObject("victim");
        probe.Victim.AddComponent(new Recorder { Journal = journal, Label = "victim" });
        t.Host.FrameTime = t.Engine.Time.FixedDeltaTime; // one physics step a frame
        t.Step();
        journal.Clear();
        probe.Recording = true;
        t.Engine.CreateObject("early").AddComponent(new Recorder { Journal = journal, Label = "early" });

        t.Engine.Input.KeyDown(Key.Space);
        t.Step();

        Assert.Equal(new[]
        {
            "early.create", "early.enable", // on attaching, between frames
            "system frame start",
            "early.first",
            // The physics step: component hooks (one creates an object), the systems' step, then sequences waiting for it.
            "component physics step", "born.create", "born.enable", "victim.step", "early.step",
            "system physics step",
            "sequence after physics step",
            // First-frame steps of what the step created, then the per-frame hooks.
            "born.first",
            "component frame update (key down: True)", "victim.update", "early.update", "born.update",
            // The sequence point: sequences, delayed calls, then the systems' frame update (tweens).
            "sequence",
            "delayed call",
            "system frame update",
            // Late hooks (the probe destroys the victim: it is absent at once), then the systems' late update.
            "component late update", "early.late", "born.late",
            "system late update",
            // End of frame: destroys, then the systems' end of frame; input flags are cleared last.
            "victim.disable", "victim.destroy",
            "system end of frame (key still down)",
        }, journal);
        Assert.False(t.Engine.Input.GetKeyDown(Key.Space));
    }
}
