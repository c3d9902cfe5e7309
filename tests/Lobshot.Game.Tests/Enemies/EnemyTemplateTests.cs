/*
 * Holds the shipped enemy template to its drawing cost, its animation states and its behaviour in
 * death. Each test loads the game scene alone, puts one enemy at z = 50 and steps the world by
 * hand before reading it. Dead or TakeBlast then hands the body from its own collider to the
 * ragdoll parts, and later steps show how those parts fall, fly or come to rest.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>The shipped enemy template: what the behaviour and the frame budget rely on.</summary>
public class EnemyTemplateTests
{
    [Fact]
    public void An_enemy_is_cheap_to_draw_tagged_and_has_every_pose_it_asks_for()
    {
        using var run = new GameRun().GameSceneOnly();
        // Instantiated directly from the template, so the figures below belong to this one enemy.
        var obj = run.Engine.Instantiate(run.Engine.GetTemplate("Enemy"), new Vector3(0, 0, 50), Quaternion.Identity);
        run.Step();
        Assert.Equal(EnemyNames.EnemyTag, obj.Tag);

        // 75 of them must draw at 60 frames a second under a software renderer.
        var triangles = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.SceneObject.Name is not ("Coin" or "Booster") && r.GetComponentInParent<Lobshot.Game.Pickups.Booster>() == null).Sum(r => r.Mesh?.TriangleCount ?? 0);
        // Inactive renderers count too, while the carried coin and booster are left out. The lower
        // bound catches a template that lost its meshes, which would otherwise pass as cheap.
        Assert.InRange(triangles, 100, 400);

        // Seen from afar a plainer body: far meshes keep each part's materials, and with the details left out the
        // whole costs at most two thirds.
        var renderers = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.FarDistance > 0).ToList();
        Assert.True(renderers.Count >= 10);
        Assert.All(renderers, r => Assert.InRange(r.FarDistance, 20f, 60f));
        Assert.All(renderers.Where(r => r.FarMesh != null), r =>
        {
            // Materials are matched to submeshes by index, so a far mesh with fewer submeshes
            // would lose or shift some of them.
            Assert.Equal(r.Mesh!.SubMeshCount, r.FarMesh!.SubMeshCount);
            Assert.True(r.FarMesh.TriangleCount < r.Mesh.TriangleCount, r.SceneObject.Name);
        });
        // A distance of 100 lies beyond the largest far distance allowed above (60), so each
        // renderer that has one is past its switch. A renderer with no mesh to show at that range
        // adds 0.
        var farTriangles = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.SceneObject.Name is not ("Coin" or "Booster") && r.GetComponentInParent<Lobshot.Game.Pickups.Booster>() == null)
            .Sum(r => r.MeshSeenFrom(Vector3.Zero, new Vector3(0, 0, 100))?.TriangleCount ?? 0);
        // Integer arithmetic: 400 near triangles would allow 800 / 3 = 266 far ones.
        Assert.InRange(farTriangles, 50, triangles * 2 / 3);

        var animator = obj.GetComponentInChildren<Animator>()!;
        // A state missing from the animator is reported by its name.
        foreach (var state in EnemyNames.WalkStates.Concat(new[] { EnemyNames.IdleState, EnemyNames.RunState, EnemyNames.CrouchState, EnemyNames.PickupState, EnemyNames.ThrowState }))
            Assert.True(animator.HasState(state), state);
    }

    [Fact]
    public void While_alive_only_the_own_collider_is_on_and_the_ragdoll_is_held_then_death_lets_it_fall()
    {
        using var run = new GameRun().GameSceneOnly();
        var enemy = run.Engine.Instantiate(run.Engine.GetTemplate("Enemy"), new Vector3(0, 0, 50), Quaternion.Identity).GetComponent<Enemy>()!;
        run.Step(2);
        var own = enemy.GetComponent<Collider>()!;
        Assert.True(own.Enabled);
        Assert.True(enemy.rd_rigidbodies.Count >= 7);
        // The enemy's own collider is filtered out because the ragdoll list may hold it too, and
        // it must be on while the others are off.
        Assert.All(enemy.rd_colliders.Where(c => c != own), c => Assert.False(c.Enabled));
        Assert.All(enemy.rd_rigidbodies, b => Assert.True(b.IsKinematic));

        // Taken before death, as the fall is measured against the standing height.
        var headStart = enemy.Transform.FindDeep("Head")!.Position;
        enemy.Dead();
        // Death swaps the colliders at once, before any step: the standing one goes off and those
        // of the parts come on.
        Assert.False(own.Enabled);
        Assert.All(enemy.rd_colliders.Where(c => c != own), c => Assert.True(c.Enabled));
        Assert.Equal(run.Engine.Layers.IndexOf(EnemyNames.DeadEnemyLayer), enemy.SceneObject.Layer);
        run.Advance(2f);
        var head = enemy.Transform.FindDeep("Head")!.Position;
        var parts = string.Join(" ", enemy.rd_rigidbodies.Select(b => $"{b.Name}:{b.Transform.Position.Y:F2}"));
        // The head must drop by more than 0.6 yet stay above -0.5, which tells a real fall from a
        // body that hangs in place or sinks through the ground.
        Assert.True(head.Y < headStart.Y - 0.6f, $"the body fell from {headStart.Y} to {head.Y}: {parts}");
        Assert.True(head.Y > -0.5f, "the parts lie on the ground");
        // Same compares references, so a copy of the dead material would fail.
        Assert.All(enemy.enemyMaterials, r => Assert.Same(enemy.deadMaterial, r.SharedMaterial));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void A_fallen_body_comes_to_rest_and_sleeps_while_it_lies_without_a_jump(float push)
    {
        using var run = new GameRun().GameSceneOnly();
        var enemy = run.Engine.Instantiate(run.Engine.GetTemplate("Enemy"), new Vector3(0, 0, 50), Quaternion.Identity).GetComponent<Enemy>()!;
        run.Step(2);
        enemy.Dead();
        // A blast sends the parts off spinning, as the explosion's push handed to the ragdoll does.
        foreach (var b in enemy.rd_rigidbodies.Where(b => !b.IsKinematic))
        {
            // Added to the velocity the part already has: a push of 6 gives 3 upwards and 6 along
            // z, and a push of 0 leaves a plain collapse.
            b.Velocity += new Vector3(0, push * 0.5f, push);
            b.AngularVelocity += new Vector3(push, 0, push * 0.5f);
        }
        // The list is fixed here, so the same parts are followed even if some turn kinematic
        // later.
        var parts = enemy.rd_rigidbodies.Where(b => !b.IsKinematic).ToList();
        var last = parts.Select(b => b.Transform.Position).ToArray();
        var asleepAt = -1f;
        var widestLastMove = 0f;
        // The search ends six frames, a tenth of a second, before LieSeconds runs out, so the
        // sleep found is the physics engine's own and not the later freeze.
        for (var f = 1; f <= (int)(Enemy.LieSeconds * 60) - 6 && asleepAt < 0; f++)
        {
            run.Step();
            var moves = parts.Select((b, i) => Vector3.Distance(b.Transform.Position, last[i])).ToArray();
            last = parts.Select(b => b.Transform.Position).ToArray();
            // All parts must sleep in the same frame; frame 90 would give 1.5 seconds. Until then
            // the widest move is overwritten each frame, so it ends as the largest move in the
            // last frame before sleep.
            if (parts.All(b => b.IsSleeping())) asleepAt = f / 60f;
            else widestLastMove = moves.Max();
        }
        Assert.True(asleepAt > 0, "the body sleeps before it is frozen");
        // It was nearly still when it fell asleep: the stop does not show.
        Assert.InRange(widestLastMove, 0f, 0.002f);
        // Three frames at 60 a second, which stays inside the six-frame margin left by the loop.
        run.Advance(0.05f);
        Assert.All(parts, b => Assert.True(b.IsSleeping()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_explosion_out_in_the_open_throws_the_body_up_and_away(bool justThrew)
    {
        using var run = new GameRun().GameSceneOnly();
        var enemy = run.Engine.Instantiate(run.Engine.GetTemplate("Enemy"), new Vector3(0, 0, 50), Quaternion.Identity).GetComponent<Enemy>()!;
        run.Step(2);
        // The blast sits 1.5 in front of the enemy and near the ground, so the push away from it
        // points up and towards larger z.
        var centre = new Vector3(0, 0.2f, 48.5f);
        // An enemy without its rb reference must still take the blast and fly as far.
        if (justThrew) enemy.rb = null;
        Assert.True(((Lobshot.Game.Combat.IExplosionTarget)enemy).TakeBlast(new Lobshot.Game.Combat.Blast(centre, 20f, 5f, 3f)));
        var hips = enemy.Transform.FindDeep("Hips")!;
        var start = hips.Position;
        var highest = start.Y;
        // The peak is kept because the hips may already be coming down after 30 frames, while the
        // distance along z is read at the end.
        for (var i = 0; i < 30; i++) { run.Step(); highest = MathF.Max(highest, hips.Position.Y); }
        Assert.True(highest > start.Y + 0.7f, $"rose only from {start.Y} to {highest}");
        Assert.True(hips.Position.Z > start.Z + 0.8f, $"moved away only from {start.Z} to {hips.Position.Z}");
    }
}
