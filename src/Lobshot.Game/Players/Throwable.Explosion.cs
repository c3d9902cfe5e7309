using System.Collections;
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Players;

public sealed partial class Throwable
{
    public const float UpwardsModifier = 3f;
    private const float DefaultRadius = 5f;
    // The query lists grow to the largest blast seen and are kept: a crowd of fresh ragdoll parts can put hundreds
    // of colliders in one blast, and none of them may push an enemy out of it. They start large enough for a
    // crowded street, so an item's first blasts do not grow them.
    private const int QueryRoom = 256;
    private readonly List<Collider> _firstQuery = new(QueryRoom);
    private readonly List<Collider> _secondQuery = new(QueryRoom);
    /// <summary>Real seconds that time nearly stands still after a blast that killed.</summary>
    public const float KillHitStop = 0.06f;
    private readonly List<Collider> _targets = new(QueryRoom);

    /// <summary>
    /// Collects what lies within the radius in two queries one physics step apart, so bodies that moved into range
    /// in between are caught too, then hands the blast once to each target (<see cref="IExplosionTarget"/>), which
    /// applies its own rule.
    /// </summary>
    public IEnumerator Explosion() => (_blast ??= new StepRoutine(BlastStep)).Restart();

    // Kept with the item and started again for each of its lives.
    private StepRoutine? _blast;
    private Vector3 _blastCentre;

    private object? BlastStep(int step, ref int next)
    {
        var world = Engine.GetSystem<PhysicsWorld>();
        if (step == 0)
        {
            _blastCentre = Transform.Position;
            Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Explosion);
            // A heavy throw's doubled radius shakes a good deal harder.
            var size = explosionRadius / DefaultRadius;
            CameraShake.Current?.Shake(size > 1f ? size * 1.4f : size);
            world.OverlapSphere(_blastCentre, explosionRadius, _firstQuery, AllLayers);
            return Wait.PhysicsStep;
        }
        Blow(world, _blastCentre);
        return StepRoutine.Done;
    }

    private void Blow(PhysicsWorld world, Vector3 centre)
    {
        world.OverlapSphere(centre, explosionRadius, _secondQuery, AllLayers);
        _targets.Clear();
        _targets.AddRange(_firstQuery);
        foreach (var c in _secondQuery)
            if (!Represented(c)) _targets.Add(c);

        var blast = new Blast(centre, explosionPower, explosionRadius, UpwardsModifier);
        var killed = false;
        foreach (var target in _targets) killed |= Hit(target, blast);
        _targets.Clear();
        if (killed) Core.TimeEffects.Current?.HitStop(KillHitStop);
        _firstQuery.Clear();
        _secondQuery.Clear();
    }

    private const int AllLayers = ~0;

    private bool Represented(Collider c)
    {
        if (!c.Exists()) return true;
        var obj = c.SceneObject;
        foreach (var t in _targets)
            if (t.Exists() && t.SceneObject == obj) return true;
        return false;
    }

    /// <summary>Hands the blast to what the collider's object can be hurt as; true when that killed it.</summary>
    private static bool Hit(Collider target, in Blast blast)
    {
        if (!target.Exists()) return false;
        var obj = target.SceneObject;
        if (!obj.Exists() || obj.GetComponent<RigidBody>() == null) return false;
        return obj.GetComponent<IExplosionTarget>()?.TakeBlast(blast) ?? false;
    }
}
