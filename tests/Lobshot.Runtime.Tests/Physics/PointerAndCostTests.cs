/*
 * Checks two things that need a whole running scene: the order of the pointer hooks on an object
 * under the camera, and the memory cost of a busy physics step. The pointer test feeds positions
 * and presses into the engine's input, runs one frame at a time and reads what a logging component
 * heard. The cost test drives the physics world directly, warms it up, then measures the bytes
 * allocated on its own thread. Each test has its own private component, because the logging one
 * builds strings and would spoil the measurement.
 */
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class PointerAndCostTests
{
    private sealed class PointerLog : Component, IPointerEnterHandler, IPointerOverHandler, IPointerExitHandler,
        IPointerDownHandler, IPointerUpHandler, IPointerDragHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter() => Events.Add("enter");
        public void OnPointerOver() => Events.Add("over");
        public void OnPointerExit() => Events.Add("exit");
        public void OnPointerDown() => Events.Add("down");
        public void OnPointerUp() => Events.Add("up");
        public void OnPointerDrag() => Events.Add("drag");
        public void OnPointerClick() => Events.Add("click");
        /// <summary>
        /// Empties the list as it reads it, so each assertion sees only what happened since the one
        /// before.
        /// </summary>
        public string Take() { var s = string.Join(" ", Events); Events.Clear(); return s; }
    }

    [Fact]
    public void Pointer_hooks_follow_the_camera_ray_through_enter_over_down_drag_up_click_and_exit()
    {
        using var t = new TestEngine();
        var cam = t.Engine.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        // The camera looks along +Z from here at the button at the origin, so the ray through the
        // middle of the screen hits it.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var button = Box(t.Engine, "Button", Vector3.Zero, new Vector3(2, 2, 0.2f), Motion.Static, log: false);
        var log = button.AddComponent<PointerLog>();
        var input = t.Engine.Input;
        var centre = input.ScreenSize / 2;
        // Close to a corner of the screen, where the ray passes the button by.
        var away = new Vector2(10, 10);

        input.PointerMove(away);
        t.Frames(1);
        Assert.Equal("", log.Take());

        input.PointerMove(centre);
        t.Frames(1);
        Assert.Equal("enter over", log.Take());
        // The press frame gives down but no drag. Drag starts with the next frame in which the
        // pointer is still held.
        input.PointerDown(centre);
        t.Frames(1);
        Assert.Equal("over down", log.Take());
        t.Frames(1);
        Assert.Equal("over drag", log.Take());
        input.PointerUp(centre);
        t.Frames(1);
        Assert.Equal("over up click", log.Take());

        // Pressed on the button, released elsewhere: up without a click.
        input.PointerDown(centre);
        t.Frames(1);
        // Drag and up still go to the pressed object after the pointer has left it. The click is
        // missing because the release happens elsewhere. The string checked at the end spans all
        // three frames.
        input.PointerMove(away);
        t.Frames(1);
        input.PointerUp(away);
        t.Frames(1);
        Assert.Equal("over down exit drag up", log.Take());
    }

    /// <summary>
    /// Only adds to an integer, so the hooks themselves allocate nothing during the measurement.
    /// </summary>
    private sealed class Counter : Component, ICollisionStayHandler, ITriggerStayHandler
    {
        public int Stays;
        public void OnCollisionStay(Collision c) => Stays++;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_busy_step_allocates_nothing_once_warm()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var walkers = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            // Walkers stand 1 apart with a radius of 0.5, and their centres are 0.5 above the
            // ground, so they just touch it.
            var w = Ball(t.Engine, "W" + i, new Vector3(i - 10, 0.5f, 0), Motion.Kinematic, log: false);
            w.AddComponent<Counter>();
            walkers.Add(w);
            // The zone's near face is at z = 2.5. A walker of radius 0.5 gets in once its centre
            // passes z = 2, and its sway runs from z = 0 to z = 3.
            Box(t.Engine, "Zone" + i, new Vector3(i - 10, 0.5f, 3), new Vector3(1, 1, 1), Motion.Static, trigger: true, log: false);
            Ball(t.Engine, "D" + i, new Vector3(i - 10, 2 + i * 0.1f, -3), Motion.Dynamic, log: false).AddComponent<Counter>();
        }
        var world = t.World();
        // One buffer for all queries, since a new array per step would count as an allocation.
        var hits = new Collider[8];
        var k = 0;
        // Carries on from the captured k, so the measured run continues the sway where the warm-up
        // left it, without a jump.
        void Step(int n)
        {
            // Walkers sway in and out of the zones with a period of about 125 steps.
            for (var end = k + n; k < end; k++)
            {
                for (var i = 0; i < walkers.Count; i++)
                    walkers[i].Transform.Position = new Vector3(i - 10, 0.5f, 1.5f + 1.5f * MathF.Sin(k * 0.05f));
                // Called directly and not through a frame, so the rest of the engine stays out of
                // the figure.
                world.PhysicsStep(0.02f);
                world.OverlapSphereNonAlloc(Vector3.Zero, 3f, hits);
                world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Lobshot.Runtime.Physics.Physics.AllLayers, true, out _);
            }
        }
        // 400 steps are a little over three sway periods, so every walker has entered and left its
        // zone, first-call costs are paid and buffers have had time to grow before measuring.
        Step(400);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(250);
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 250.0;
        // Guards the measurement: a scene in which nothing touched would pass the memory check
        // without proving anything.
        Assert.True(world.ContactCount > 20 && world.TriggerOverlapCount > 0, $"{world.ContactCount} contacts, {world.TriggerOverlapCount} overlaps");
        Assert.True(t.Engine.FindAll<Counter>().Sum(c => c.Stays) > 1000);
        // The figure is an average over 250 steps, so a rare small allocation is tolerated but a
        // steady one of 64 bytes or more per step is not.
        Assert.True(perStep < 64, $"{perStep} bytes per step");
    }
}
