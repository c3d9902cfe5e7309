/*
 * Checks the components that turn input and physics into configured calls: KeyHandler,
 * CollisionHandler and ClickHandler, along with the EventCall entries they run. A CallRecorder is
 * the target throughout; it writes most calls into Calls as text and sums others in Ticks, so a
 * test can compare which calls arrived and in what order. Calls come either from level data, where
 * a bad one stops the load, or from code, where a bad one is reported at first use and skipped.
 * Handlers are driven by engine input and physics steps, or called directly where only their
 * matching rules matter.
 */
using System.Numerics;
using Lobshot.Game.Kit;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.Kit;

public class EventRelayTests
{
    private const string Recorder = """{ "name": "Rec", "components": [ { "type": "CallRecorder" } ] }""";

    [Fact]
    public void Calls_set_in_level_data_reach_their_operation_with_the_fixed_argument_in_list_order()
    {
        // Targets are written both with and without the component after the hash sign, and either
        // form must find the recorder.
        using var w = new KitWorld($$"""
            [ {{Recorder}},
              { "name": "Keys", "components": [ { "type": "KeyHandler", "key": "Space", "onKeyDown": [
                  { "Target": "@Rec#CallRecorder", "Method": "Hit" },
                  { "Target": "@Rec", "Method": "Say", "Argument": "go" },
                  { "Target": "@Rec#CallRecorder", "Method": "Scale", "Argument": 0.5 },
                  { "Target": "@Rec#CallRecorder", "Method": "Switch", "Argument": true } ] } ] } ]
            """);
        // Takes the list loaded from the data and adds to it, so the calls made in code run after
        // the four from the level.
        var calls = w.Engine.FindFirst<KeyHandler>()!.onKeyDown;
        calls.Add(new EventCall { Target = w.Recorder, Method = "Count", Argument = new EventArgument(2.6f) });
        // Calls made in code are looked up on first use: those that fit no operation are reported and skipped.
        calls.Add(new EventCall { Target = w.Recorder, Method = "Nope" });
        // Say exists but takes text, so a Boolean argument fits no operation, just like the
        // unknown name before it.
        calls.Add(new EventCall { Target = w.Recorder, Method = "Say", Argument = new EventArgument(false) });

        // Press, release and press again, because onKeyDown runs only when the key goes down.
        // Every call in the list is therefore made twice.
        w.Engine.Input.KeyDown(Key.Space);
        w.Step();
        w.Engine.Input.KeyUp(Key.Space);
        w.Step();
        w.Engine.Input.KeyDown(Key.Space);
        w.Step();

        var once = new[] { "hit", "say go", "scale 0.5", "switch True" };
        // Count does not appear here: it adds its argument to Ticks and leaves Calls alone.
        Assert.Equal(once.Concat(once), w.Recorder.Calls);
        Assert.Equal(6, w.Recorder.Ticks); // the whole-number call, rounded from 2.6, twice
        // The two calls that fit no operation are reported once each, and the rest still run.
        Assert.Equal(2, w.Log.Entries.Count(e => e.Message.Contains("has no public operation")));
    }

    /// <summary>
    /// The four ways to miss: a misspelt name, which also gets a suggestion, an argument of the
    /// wrong type, a missing argument, and text where a number is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"Target\": \"@Rec#CallRecorder\", \"Method\": \"Hti\" }", "CallRecorder has no public operation 'Hti' taking no argument (did you mean 'Hit'?)")]
    [InlineData("{ \"Target\": \"@Rec\", \"Method\": \"Say\", \"Argument\": false }", "'Say' taking Boolean")]
    [InlineData("{ \"Target\": \"@Rec#CallRecorder\", \"Method\": \"Scale\" }", "'Scale' taking no argument")]
    [InlineData("{ \"Target\": \"@Rec#CallRecorder\", \"Method\": \"Count\", \"Argument\": \"two\" }", "'Count' taking String")]
    public void A_call_in_level_data_that_fits_no_operation_stops_the_load_with_file_and_path(string call, string problem)
    {
        // The constructor itself throws while loading, so there is no world to dispose. A valid
        // call is placed before the bad one to show that the path names the right entry.
        var ex = Assert.Throws<LevelDataException>(() => new KitWorld($$"""
            [ {{Recorder}},
              { "name": "Keys", "components": [ { "type": "KeyHandler", "onKeyDown": [ { "Target": "@Rec", "Method": "Hit" }, {{call}} ] } ] } ]
            """));

        Assert.Equal("main.json", ex.File);
        // Indexes start at 0: object 1 is Keys, after the recorder, and call 1 is the second in
        // its list.
        Assert.Equal("$.objects[1].components[0].onKeyDown[1].Method", ex.JsonPath);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_key_held_three_frames_goes_down_once_is_held_three_times_and_goes_up_on_release()
    {
        using var w = new KitWorld();
        var keys = w.Engine.CreateObject("Keys").AddComponent<KeyHandler>();
        keys.key = Key.K;
        var rec = w.Engine.CreateObject("Rec").AddComponent<CallRecorder>();
        keys.onKeyDown.Add(new EventCall { Target = rec, Method = "Say", Argument = new EventArgument("down") });
        keys.onKey.Add(new EventCall { Target = rec, Method = "Say", Argument = new EventArgument("held") });
        keys.onKeyUp.Add(new EventCall { Target = rec, Method = "Say", Argument = new EventArgument("up") });

        w.Engine.Input.KeyDown(Key.K);
        // In the first of the three frames the key goes down and is also held, so both lists run,
        // down first.
        w.Step(3);
        w.Engine.Input.KeyUp(Key.K);
        // The frame of the release gives only "up", with no further "held", and the frame after it
        // gives nothing.
        w.Step(2);
        Assert.Equal(new[] { "say down", "say held", "say held", "say held", "say up" }, rec.Calls);
    }

    /// <summary>
    /// Builds a world with one CollisionHandler and a recorder. Each tuple becomes one entry in the
    /// collision list and one in the trigger list, in the given order, so the same rules can be
    /// tested through either. The caller must dispose the returned world.
    /// </summary>
    private static (CollisionHandler Handler, CallRecorder Rec, KitWorld World) Relay(params (bool Disable, string Tag, string Word)[] entries)
    {
        var w = new KitWorld();
        var rec = w.Engine.CreateObject("Rec").AddComponent<CallRecorder>();
        var handler = w.Engine.CreateObject("Relay").AddComponent<CollisionHandler>();
        foreach (var (disable, tag, word) in entries)
        {
            // The same call object goes into both enter lists, so a collision and a trigger write
            // the same word.
            var call = new EventCall { Target = rec, Method = "Say", Argument = new EventArgument(word) };
            var c = new CollisionHandler.collisionHandler { disable = disable, otherTransformTag = tag };
            c.onCollisionEnter.Add(call);
            // An exit writes the word with "out" after it, which would show up in a comparison if
            // the wrong list were run.
            c.onCollisionExit.Add(new EventCall { Target = rec, Method = "Say", Argument = new EventArgument(word + " out") });
            handler.collisions.Add(c);
            var t = new CollisionHandler.triggerHandler { disable = disable, otherTransformTag = tag };
            t.onTriggerEnter.Add(call);
            handler.triggers.Add(t);
        }
        return (handler, rec, w);
    }

    /// <summary>
    /// An entry with an empty tag takes any object, and tags are compared with regard to case, so
    /// "player" does not match "Player".
    /// </summary>
    [Theory]
    [InlineData("Player", "say A,say B")]
    [InlineData("Enemy", "")] // the walk stops at A and never reaches B, which would take any tag
    [InlineData("player", "")]
    public void The_walk_stops_at_the_first_entry_whose_tag_does_not_match(string otherTag, string expected)
    {
        var (handler, rec, w) = Relay((false, "Player", "A"), (false, "", "B"));
        using var _ = w;
        var other = w.Engine.CreateObject("Other");
        other.Tag = otherTag;
        var collider = other.AddComponent<SphereCollider>();
        // The handler's methods are called directly, without a physics step, so only the type and
        // the tags decide what is recorded.
        handler.OnTriggerEnter(collider);
        Assert.Equal(expected, string.Join(",", rec.Calls));
        rec.Calls.Clear();
        handler.OnTriggerEnter2D(other.Transform); // the relay listens to 3D only
        handler.OnCollisionEnter2D(other.Transform);
        Assert.Empty(rec.Calls);
        // After the switch to 2D the roles are reversed: the 3D trigger is now ignored, and the 2D
        // collision runs the same walk over the collision list.
        handler.type = CollisionHandler.PhysicType.Physic_2D;
        handler.OnTriggerEnter(collider);
        Assert.Empty(rec.Calls);
        handler.OnCollisionEnter2D(other.Transform);
        Assert.Equal(expected, string.Join(",", rec.Calls));
    }

    [Fact]
    public void A_disabled_head_entry_silences_the_list_and_each_physics_kind_only_hears_its_own()
    {
        // The second entry is enabled and takes any tag, so silence means the walk ended at the
        // disabled first entry and did not skip over it.
        var (handler, rec, w) = Relay((true, "", "A"), (false, "", "B"));
        using var _ = w;
        var other = w.Engine.CreateObject("Other").Transform;
        // The relay is still set to 3D here, so these two calls are ignored for their kind. Only
        // the call after the switch gets as far as the disabled entry.
        handler.OnCollisionEnter2D(other);
        handler.OnTriggerEnter2D(other);
        handler.type = CollisionHandler.PhysicType.Physic_2D;
        handler.OnCollisionEnter2D(other);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void Real_contacts_and_triggers_are_relayed_with_the_tag_of_the_other_body()
    {
        using var w = new KitWorld();
        var rec = w.Engine.CreateObject("Rec").AddComponent<CallRecorder>();
        var floor = w.Engine.CreateObject("Floor");
        // The floor is one unit thick and centred at -0.5, so its top lies at 0. The zone reaches
        // from 2.5 to 3.5, and the ball starts above both and falls through the zone before it
        // lands.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var handler = floor.AddComponent<CollisionHandler>();
        var entry = new CollisionHandler.collisionHandler { otherTransformTag = "Player" };
        entry.onCollisionEnter.Add(new EventCall { Target = rec, Method = "Say", Argument = new EventArgument("landed") });
        handler.collisions.Add(entry);

        var zone = w.Engine.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 4);
        box.IsTrigger = true;
        var zoneRelay = zone.AddComponent<CollisionHandler>();
        // This entry sets no tag and so lets any body through, while the floor's entry asks for
        // the ball's "Player" tag.
        var trigger = new CollisionHandler.triggerHandler();
        trigger.onTriggerEnter.Add(new EventCall { Target = rec, Method = "Say", Argument = new EventArgument("passed") });
        zoneRelay.triggers.Add(trigger);

        var ball = w.Engine.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<RigidBody>();
        w.Step(120);
        // Each word appears once: passing through and coming to rest both count as a single enter,
        // although the contacts last for many steps.
        Assert.Equal(new[] { "say passed", "say landed" }, rec.Calls);
    }

    [Fact]
    public void Relays_allocate_nothing_frame_to_frame_once_their_calls_are_bound()
    {
        using var w = new KitWorld();
        var rec = w.Engine.CreateObject("Rec").AddComponent<CallRecorder>();
        var keys = w.Engine.CreateObject("Keys").AddComponent<KeyHandler>();
        keys.key = Key.K;
        keys.onKey.Add(new EventCall { Target = rec, Method = "Tick" });
        // Together with the Tick before it, each held frame adds 1 + 2 = 3 to Ticks.
        keys.onKey.Add(new EventCall { Target = rec, Method = "Count", Argument = new EventArgument(2f) });

        var zone = w.Engine.CreateObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        var relay = zone.AddComponent<CollisionHandler>();
        var entry = new CollisionHandler.triggerHandler { otherTransformTag = "Player" };
        entry.onTriggerStay.Add(new EventCall { Target = rec, Method = "Tick" });
        relay.triggers.Add(entry);
        var ball = w.Engine.CreateObject("Ball");
        ball.Tag = "Player";
        ball.AddComponent<SphereCollider>();
        // A kinematic body does not fall, so the ball stays inside the zone and the stay event
        // keeps coming.
        ball.AddComponent<RigidBody>().IsKinematic = true;

        w.Engine.Input.KeyDown(Key.K);
        // The warm-up binds each call at its first use, which may allocate, and so it must come
        // before anything is measured.
        w.Step(60);
        var ticks = rec.Ticks;
        // Steady state is the quietest of a few windows: one-time work (a first contact, tiering) may land in any one.
        var allocated = long.MaxValue;
        // Measures up to three windows of 50 steps, keeps the smallest result, and stops early
        // once a window has allocated nothing.
        for (var window = 0; window < 3 && allocated > 0; window++)
        {
            // This counter covers the current thread only, so what other threads allocate does not
            // disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Step(50);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Shows that the relays were really working during the windows; idle ones would allocate
        // nothing either.
        Assert.True(rec.Ticks - ticks > 50); // the key every frame and the trigger every step
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Pointer_events_on_the_collider_reach_their_own_lists()
    {
        // Gives the JSON for a list with one Say call, so every pointer event writes its own word.
        string Say(string word) => $$"""[ { "Target": "@Rec#CallRecorder", "Method": "Say", "Argument": "{{word}}" } ]""";
        using var w = new KitWorld($$"""
            [ {{Recorder}},
              { "name": "Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
              { "name": "Button", "components": [ { "type": "BoxCollider", "Size": [2, 2, 0.2] }, { "type": "ClickHandler",
                  "onMouseUpAsButton": {{Say("click")}}, "onMouseDown": {{Say("down")}}, "onMouseUp": {{Say("up")}},
                  "onMouseEnter": {{Say("enter")}}, "onMouseOver": {{Say("over")}}, "onMouseDrag": {{Say("drag")}},
                  "onMouseExit": {{Say("exit")}} } ] } ]
            """);
        var input = w.Engine.Input;
        // The camera looks from Z -10 at the button in the origin, so the middle of the screen
        // lies on its collider.
        var centre = input.ScreenSize / 2;
        input.PointerMove(centre);
        var rec = w.Recorder;
        // Adds a separator after each frame. It starts with "say " like the recorded calls, and
        // the final comparison turns it into an empty word, which shows as a double space between
        // frames.
        void Frame() { w.Step(); rec.Calls.Add("say |"); }
        Frame();
        input.PointerDown(centre);
        Frame();
        input.PointerUp(centre);
        Frame();
        // Moves the pointer to the corner, off the button. The last step is taken without a
        // separator, so the text ends with "exit".
        input.PointerMove(new Vector2(5, 5));
        w.Step();
        // The frames in turn: enter and over, then over and down, then over, up and click, then
        // exit. Up comes before click, and no drag appears, with the pointer staying still while
        // pressed.
        Assert.Equal("enter over  over down  over up click  exit",
            string.Join(" ", w.Recorder.Calls.Select(c => c == "say |" ? "" : c[4..])));
    }
}
