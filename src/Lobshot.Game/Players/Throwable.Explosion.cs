using System.Collections;
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Players;

public sealed partial class Throwable
{
    public const int CoverDamage = 101;
    public const int BossDamage = 34;
    public const float UpwardsModifier = 3f;
    private const float DefaultRadius = 5f;
    private const int MaxTargets = 128;

    private Collider[]? _firstQuery;
    private Collider[]? _secondQuery;
    private readonly List<Collider> _targets = new();

    /// <summary>
    /// Collects what lies within the radius in two queries one physics step apart, so bodies that moved into range
    /// in between are caught too, then kills or hurts each target once: enemies in cover take 101 damage, other enemies
    /// are pushed with an upward bias and die, the boss is handed 34 damage, minions die.
    /// </summary>
    public IEnumerator Explosion()
    {
        var centre = Transform.Position;
        Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Explosion);
        // A heavy throw's doubled radius shakes harder.
        CameraShake.Current?.Shake(explosionRadius / DefaultRadius);
        var world = Engine.GetSystem<PhysicsWorld>();
        _firstQuery ??= new Collider[MaxTargets];
        _secondQuery ??= new Collider[MaxTargets];
        var firstCount = world.OverlapSphereNonAlloc(centre, explosionRadius, _firstQuery, AllLayers);

        yield return Wait.PhysicsStep;

        var secondCount = world.OverlapSphereNonAlloc(centre, explosionRadius, _secondQuery, AllLayers);
        _targets.Clear();
        for (var i = 0; i < firstCount; i++) _targets.Add(_firstQuery[i]);
        for (var i = 0; i < secondCount; i++)
        {
            var c = _secondQuery[i];
            if (!Represented(c)) _targets.Add(c);
        }

        foreach (var target in _targets) Hit(target, centre);
        _targets.Clear();
        Array.Clear(_firstQuery);
        Array.Clear(_secondQuery);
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

    private void Hit(Collider target, Vector3 centre)
    {
        if (!target.Exists()) return;
        var obj = target.SceneObject;
        if (!obj.Exists() || obj.GetComponent<RigidBody>() == null) return;

        var enemy = obj.GetComponent<IExplosionEnemy>();
        if (enemy != null)
        {
            if (enemy.InCover)
            {
                enemy.Damage(CoverDamage);
                return;
            }
            var body = enemy.ExplosionBody;
            if (body.Exists()) body.AddExplosionForce(explosionPower, centre, explosionRadius, UpwardsModifier);
            enemy.Dead();
            return;
        }

        var boss = obj.GetComponent<IExplosionBoss>();
        if (boss != null)
        {
            boss.Damage(BossDamage);
            return;
        }

        obj.GetComponent<IExplosionMinion>()?.Dead(false);
    }
}
