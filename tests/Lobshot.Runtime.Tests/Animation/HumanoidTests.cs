/*
 * Checks the generated humanoid: its clip file, its controller, its skeleton and each clip's
 * motion. The first two tests read the repository's assets folder, found by walking up from the
 * test binaries. The others build a character from code with a state for each generated clip, so
 * they test the generator itself and do not depend on the files. One variable turns the clip file
 * test into the way to rewrite that file.
 */
using System.Numerics;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Animation;

public class HumanoidTests
{
    private const string RewriteVariable = "LOBSHOT_WRITE_ANIMATION";

    /// <summary>
    /// Climbs from the build output until it finds the folder with the solution file, so it works
    /// at any depth of output folder.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lobshot.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Fact]
    public void The_clip_file_in_the_assets_is_what_the_generator_makes()
    {
        var path = Path.Combine(AssetsFolder(), AnimationFiles.Folder, HumanoidClips.Library + AnimationFiles.ClipsSuffix);
        var made = AnimationFiles.WriteClipLibrary(HumanoidClips.Build());
        // Run with LOBSHOT_WRITE_ANIMATION=1 after changing the clips to write the file again.
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1") File.WriteAllText(path, made);
        Assert.True(File.Exists(path), $"{path} is missing; run the tests with {RewriteVariable}=1 to write it");
        // Line endings are evened out first, so a checkout that turns them into CRLF does not
        // count as stale.
        Assert.True(made == File.ReadAllText(path).ReplaceLineEndings("\n"), $"{path} is stale; run the tests with {RewriteVariable}=1");
    }

    [Fact]
    public void The_humanoid_controller_has_every_state_the_characters_ask_for()
    {
        var controller = new AnimationLibrary(AssetsFolder()).Controller("humanoid");
        string[] asked = { "idle", "walk", "walk1", "walk2", "walk3", "run", "crouch", "pickup", "throw", "hit", "dead", "init_minions", "wheelbarrow_walk" };
        // A negative index means the state is unknown.
        foreach (var state in asked) Assert.True(controller.StateIndex(state) >= 0, $"no state '{state}'");
        // A default of 1 lets a character that does not set "Speed" play at the normal rate; 0
        // would freeze its clips.
        Assert.Equal(1f, controller.ParameterDefaults[controller.ParameterIndex("Speed")]);
        // A bone outside this list would not exist on the rig, and its track would move nothing.
        Assert.All(controller.Bones, b => Assert.Contains(b, HumanoidBones.All));
    }

    private static (TestEngine, Animator, Transform) Character()
    {
        var t = new TestEngine();
        var body = t.Engine.CreateObject("Guy");
        // The rig comes before the animator's first pass, which needs the bones in place to bind
        // them.
        body.AddComponent<HumanoidRig>();
        var animator = body.AddComponent<Animator>();
        var clips = HumanoidClips.Build();
        animator.Controller = new AnimatorController("h", clips.Select(c => new AnimatorState(c.Name, c)).ToArray());
        t.Frames(1);
        return (t, animator, body.Transform);
    }

    [Fact]
    public void The_rig_stands_on_the_ground_facing_forward_and_every_bone_is_bound()
    {
        var (t, animator, body) = Character();
        using var _ = t;
        animator.Enabled = false;
        var fresh = t.Engine.CreateObject("Fresh");
        // Built on an object without an animator, so the heights below are those of the rest pose
        // and not of a clip.
        var bones = HumanoidRig.Build(fresh.Transform);
        Assert.Equal(HumanoidBones.All.Length, bones.Count);
        Assert.Equal(animator.Controller!.Bones.Count, animator.BoundBoneCount);
        Assert.InRange(bones[HumanoidBones.FootL].Position.Y, 0.03f, 0.12f);
        Assert.InRange(bones[HumanoidBones.Head].Position.Y, 1.5f, 1.7f);
        // Left on negative X and right on positive X means the figure faces forward rather than
        // back.
        Assert.True(bones[HumanoidBones.HandL].Position.X < 0 && bones[HumanoidBones.HandR].Position.X > 0);
        // A second rig component on an object that has bones already builds nothing.
        fresh.AddComponent<HumanoidRig>();
        // The skeleton hangs from one child, so a second build would show up as another.
        Assert.Single(fresh.Transform.Children);
    }

    /// <summary>
    /// One test case for each clip the generator makes, so a new clip is covered without touching
    /// the tests.
    /// </summary>
    public static IEnumerable<object[]> Clips => HumanoidClips.Build().Select(c => new object[] { c.Name });

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_keeps_the_feet_out_of_the_ground_and_loops_join_up(string clip)
    {
        var (t, animator, body) = Character();
        using var _ = t;
        var length = animator.Controller!.States[animator.Controller.StateIndex(clip)].Clip.Length;
        var loops = animator.Controller.States[animator.Controller.StateIndex(clip)].Clip.Loop;
        animator.Play(clip);
        var lowest = float.MaxValue;
        Vector3 start = default, end = default;
        // A clip of 1 s gives 60 frames, and the loop below makes 61 passes. The first takes the
        // request at clip time 0, so the last shows the clip's end, where a loop is back at its
        // start.
        var frames = (int)MathF.Ceiling(length * 60f);
        for (var i = 0; i <= frames; i++)
        {
            t.Frames(1);
            var head = body.FindDeep(HumanoidBones.Head)!.Position;
            if (i == 0) start = head;
            if (i == frames) end = head;
            // Keeps the lowest point of either foot over the whole clip, since a foot may dip only
            // for a moment.
            lowest = MathF.Min(lowest, MathF.Min(body.FindDeep(HumanoidBones.FootL)!.Position.Y, body.FindDeep(HumanoidBones.FootR)!.Position.Y));
        }
        // The bone may sink up to 5 cm before the test fails.
        Assert.True(lowest > -0.05f, $"a foot goes {-lowest:0.00} m into the ground");
        // Only loops are held to this; a clip played once may end in another place than it began.
        if (loops) Assert.True(Vector3.Distance(start, end) < 0.02f, $"the head jumps {Vector3.Distance(start, end):0.000} m at the loop");
        // Standing, the head is above 1.5 m, so below 0.5 m the body must have gone down.
        if (clip == HumanoidClips.Dead) Assert.True(end.Y < 0.5f, "the dead lie on the ground");
    }
}
