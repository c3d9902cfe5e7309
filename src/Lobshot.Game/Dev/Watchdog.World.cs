using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Dev;

public sealed partial class Watchdog
{
    /// <summary>Depth below the street (the player's feet at the round's start) that counts as falling out of the world.</summary>
    public const float FallDepth = 50f;
    /// <summary>Scene objects or physics bodies beyond the round-start figure that count as a scene that keeps growing:
    /// the larger of this share of the start figure and <see cref="ObjectGrowthFloor"/> or <see cref="BodyGrowthFloor"/>
    /// (a boss's minion pool grows by about 45 objects for each minion alive at once beyond the first wave). Enemy
    /// items are left out of the figures (every enemy may carry one and each goes by its own timer; a missed one is the
    /// hover check's), and so are the bodies of enemies (their number is the level's; a death wakes the ragdoll's, the
    /// sinking puts them away).</summary>
    public const float GrowthShare = 0.25f;
    public const int ObjectGrowthFloor = 600;
    public const int BodyGrowthFloor = 60;

    private const int WorldEveryFrames = 30;

    private readonly List<(Transform Node, bool InEnemy)> _walk = new();
    private float _street = float.NaN;
    private int _startObjects = -1;
    private int _startBodies = -1;
    private bool _growthReported;

    /// <summary>Scene objects (alive, active or not) and physics bodies when the round started; -1 before.</summary>
    public (int Objects, int Bodies) RoundStartFigures => (_startObjects, _startBodies);

    /// <summary>The largest figures seen in this round.</summary>
    public (int Objects, int Bodies) PeakFigures { get; private set; }

    private void StartWorldWatch()
    {
        _street = float.NaN;
        _startObjects = _startBodies = -1;
        _growthReported = false;
        PeakFigures = (0, 0);
    }

    private void CheckWorld(Engine engine, float time, bool running)
    {
        var (objects, bodies) = WalkScene(time);
        if (!running) return;
        if (_startObjects < 0)
        {
            _startObjects = objects;
            _startBodies = bodies;
        }
        PeakFigures = (Math.Max(PeakFigures.Objects, objects), Math.Max(PeakFigures.Bodies, bodies));
        if (_growthReported) return;
        if (objects > _startObjects + Allowance(_startObjects, ObjectGrowthFloor) || bodies > _startBodies + Allowance(_startBodies, BodyGrowthFloor))
        {
            _growthReported = true;
            Report(Promise.SceneGrows, "scene",
                $"{objects} objects and {bodies} bodies, from {_startObjects} and {_startBodies} at the round's start", time);
        }
    }

    private static int Allowance(int start, int floor) => Math.Max(floor, (int)(start * GrowthShare));

    /// <summary>Walks every live object: numbers that are not finite, falls through the street. Returns the figures:
    /// live objects (active or not) and active physics bodies, enemy items left out.</summary>
    private (int Objects, int Bodies) WalkScene(float time)
    {
        if (float.IsNaN(_street) && Player.HasInstance) _street = Player.Instance.Transform.Position.Y;
        var floor = (float.IsNaN(_street) ? 0f : _street) - FallDepth;
        var count = 0;
        var bodies = 0;
        _walk.Clear();
        var roots = _engine!.Objects.Roots;
        for (var i = 0; i < roots.Count; i++) _walk.Add((roots[i].Transform, false));
        while (_walk.Count > 0)
        {
            var (t, inEnemy) = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            var obj = t.SceneObject;
            if (!obj.IsAlive) continue;
            var enemyItem = obj.GetComponent<EnemyThrowable>() != null;
            inEnemy |= obj.GetComponent<Enemy>() != null;
            if (!enemyItem)
            {
                count++;
                for (var c = 0; c < t.ChildCount; c++) _walk.Add((t.GetChild(c), inEnemy));
            }
            if (!obj.ActiveInHierarchy) continue;

            var pos = t.Position;
            if (!Finite(pos) || !Finite(t.Rotation))
                ReportOnce(Promise.BrokenNumber, obj, $"position {pos}, rotation {t.Rotation}", time);
            else if (pos.Y < floor)
                ReportOnce(Promise.FellThrough, Owner(obj), $"{obj.Name} at height {pos.Y:0.0}, street at {floor + FallDepth:0.0}", time);
            var body = obj.GetComponent<RigidBody>();
            if (body == null || !body.Enabled) continue;
            if (!enemyItem && !inEnemy) bodies++;
            if (!Finite(body.Velocity) || !Finite(body.AngularVelocity))
                ReportOnce(Promise.BrokenNumber, obj, $"velocity {body.Velocity}, spin {body.AngularVelocity}", time);
        }
        return (count, bodies);
    }

    /// <summary>What a falling part belongs to: its enemy (a ragdoll falls in pieces), else the object itself.</summary>
    private static SceneObject Owner(SceneObject part) => part.GetComponentInParent<Enemy>()?.SceneObject ?? part;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
