/*
 * Checks the small kit helpers: layer lookup, sphere scans, random picks, deep child search,
 * detaching from a parent and turning towards the camera. Component tests build objects in a
 * KitWorld, step it by hand where the result depends on the engine having run, then read the
 * component's public fields. The pick and search helpers are extension methods, called directly on
 * a list or a transform. One test uses the game scene instead, because it reads the static service
 * instances that scene sets up.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Kit;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Dev;
using Lobshot.Game.Core;

namespace Lobshot.Game.Tests.Kit;

public class HelperTests
{
    [Fact]
    public void The_layer_holder_reads_default_and_ground_from_the_projects_layers()
    {
        // A layer's index is its place in the second JSON array: Default is 0 and Ground is 4, so
        // the expected mask is 1 << 4 = 16. KitWorld loads the scene in its constructor, so the
        // holder can be looked up without a step.
        using var w = new KitWorld("""[ { "name": "Layers", "components": [ { "type": "LayersMaskHandler" } ] } ]""",
            """["Default", "Water", "Booster", "Dead_Enemy", "Ground"]""");
        var h = w.Engine.FindFirst<LayersMaskHandler>()!;
        Assert.Equal(0, h.defaultLayer);
        Assert.Equal(1 << 4, h.groundMask);
    }

    [Fact]
    public void The_game_scenes_services_point_at_their_layer_holder_and_effects_manager()
    {
        using var run = new Lobshot.Game.Tests.Core.GameRun().GameSceneOnly();
        var layers = Lobshot.Game.Core.GameFlowService.Instance.layersMaskHandler;
        Assert.NotNull(layers);
        Assert.Equal(run.Engine.Layers.IndexOf("Default"), layers!.defaultLayer);
        Assert.Equal(1 << run.Engine.Layers.IndexOf("Ground"), layers.groundMask);
        Assert.NotNull(Lobshot.Game.Core.FxService.Instance.vfxManager);
    }

    [Fact]
    public void A_scan_reports_at_most_its_buffer_and_notes_the_enemy_of_each_find()
    {
        using var w = new KitWorld();
        var checker = w.Engine.CreateObject("Checker").AddComponent<SphereChecker>();
        // Twelve colliders stand at x = 0 to 11, and the six with an even index also carry an
        // Enemy. Two more than the buffer's ten slots makes the first scan overflow.
        for (var i = 0; i < 12; i++)
        {
            var o = w.Engine.CreateObject($"Thing{i}");
            o.Transform.Position = new Vector3(i, 0, 0);
            o.AddComponent<SphereCollider>();
            if (i % 2 == 0) o.AddComponent<Enemy>().Enabled = false; // a marker only: no round runs here
        }
        var far = w.Engine.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 50);
        far.AddComponent<SphereCollider>();
        w.Step(2);

        var found = checker.Scan<Collider>();
        Assert.Equal(10, found.Count);
        Assert.Equal(10, checker.colliders.Length);
        // Whichever two finds are cut off, ten out of six enemies and six plain colliders hold at
        // least four of each, so the list must have both null and non-null entries.
        Assert.Equal(10, checker.e.Count);
        Assert.Contains(checker.e, x => x == null);
        Assert.Contains(checker.e, x => x != null);
        Assert.DoesNotContain(found, c => c.SceneObject == far);

        // With twenty slots nothing is cut off, so the typed scan has to return all six enemies,
        // and the noted list has to match it in order.
        checker.arrayLength = 20;
        var enemies = checker.Scan<Enemy>();
        Assert.Equal(6, enemies.Count);
        Assert.Equal<Enemy?>(enemies, checker.e);

        // An empty mask matches no layer. The noted enemies must be emptied too, or entries of the
        // previous scan would linger.
        checker.SetLayerMask(0);
        Assert.Empty(checker.Scan<Collider>());
        Assert.Empty(checker.e);
        checker.SetRadius(1f);
        Assert.Equal(20f, checker.radius);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 6)]
    public void Random_picks_take_that_many_in_shuffled_order_and_leave_the_input_alone(int count, int expected)
    {
        using var w = new KitWorld();
        var input = new List<string> { "a", "b", "b", "c", "d", "e" };
        var picks = input.GetRandomElements(count);
        Assert.Equal(expected, picks.Count);
        Assert.Equal(new[] { "a", "b", "b", "c", "d", "e" }, input);
        Assert.All(picks, p => Assert.Contains(p, input));
        // Asking for nine of six gives all six, so only then can the whole content be compared.
        // Sorting removes the shuffle and still counts both copies of "b".
        if (count >= input.Count) Assert.Equal(input.Order(), picks.Order());
    }

    [Fact]
    public void Random_picks_follow_the_seed_and_do_shuffle()
    {
        // Each call runs in a fresh world, so equal results mean the random sequence starts over
        // with the world.
        List<int> Pick()
        {
            using var w = new KitWorld();
            return Enumerable.Range(0, 20).GetRandomElements(20);
        }
        var first = Pick();
        Assert.Equal(first, Pick());
        Assert.NotEqual(Enumerable.Range(0, 20), first);
    }

    [Fact]
    public void The_deep_search_is_breadth_first_and_tests_the_parent_itself()
    {
        using var w = new KitWorld();
        var root = w.Engine.CreateObject("Root");
        var a = w.Engine.CreateObject("A", root.Transform);
        var deep = w.Engine.CreateObject("Hand", a.Transform);
        var b = w.Engine.CreateObject("B", root.Transform);
        var shallow = w.Engine.CreateObject("Hand", b.Transform);
        var second = w.Engine.CreateObject("Hand", b.Transform);
        w.Engine.CreateObject("Hand", deep.Transform);

        Assert.Same(deep.Transform, root.Transform.FindDeepChild("Hand"));    // a grandchild in the first branch...
        Assert.Same(shallow.Transform, b.Transform.FindDeepChild("Hand"));    // ...and the first of equally deep ones
        Assert.NotSame(second.Transform, b.Transform.FindDeepChild("Hand"));
        Assert.Same(root.Transform, root.Transform.FindDeepChild("Root"));
        Assert.Null(root.Transform.FindDeepChild("hand"));

        // This Twin is the last child of Root, while the other hangs under A, the first child. A
        // depth-first search would meet the grandchild first, so this case tells the two orders
        // apart.
        var child = w.Engine.CreateObject("Twin", root.Transform);
        w.Engine.CreateObject("Twin", a.Transform);
        Assert.Same(child.Transform, root.Transform.FindDeepChild("Twin")); // the child wins over the grandchild
    }

    [Fact]
    public void Detaching_keeps_the_world_pose_and_camera_facing_follows_the_camera()
    {
        using var w = new KitWorld();
        var parent = w.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        // The parent's scale of 2 and its offset of 3 put the label at (3 + 2 * 1, 2 * 1, 0) = (5,
        // 2, 0), the world pose that must survive the detaching.
        parent.Transform.LocalScale = new Vector3(2);
        var label = w.Engine.CreateObject("Label", parent.Transform);
        label.Transform.LocalPosition = new Vector3(1, 1, 0);
        label.AddComponent<ParentNULL>();
        var cameraObject = w.Engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(5, 2, -10);
        cameraObject.AddComponent<Camera>();
        var look = label.AddComponent<LookCamera>();
        w.Step();

        Assert.Null(label.Transform.Parent);
        Assert.Equal(new Vector3(5, 2, 0), label.Transform.Position);
        Assert.Equal(new Vector3(2), label.Transform.LossyScale);
        Assert.Same(cameraObject.Transform, look.cam);
        Assert.Equal(-Vector3.UnitZ.Z, label.Transform.Forward.Z, 4);

        // The camera keeps the label's height and depth, so the direction to it is exactly +X and
        // Forward.X must become 1.
        cameraObject.Transform.Position = new Vector3(15, 2, 0);
        w.Step();
        Assert.Equal(1f, label.Transform.Forward.X, 4);
    }
}
