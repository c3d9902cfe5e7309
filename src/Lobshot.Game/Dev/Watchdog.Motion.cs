using System.Numerics;
using Lobshot.Game.Bosses;
using Lobshot.Game.Enemies;
using Lobshot.Game.Passersby;
using Lobshot.Game.Players;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Dev;

public sealed partial class Watchdog
{
    /// <summary>Seconds a character may stand on the spot in a walking, running or pushing state.</summary>
    public const float StandStillSeconds = 15f;
    /// <summary>Seconds a passer-by may take from setting off with its barrow to reaching its exit.</summary>
    public const float CrossingSeconds = 120f;
    /// <summary>Seconds an item may stay in the hand after the press that made it ended.</summary>
    public const float HandSeconds = 2f;
    /// <summary>Seconds a thrown item may hang on one spot.</summary>
    public const float HoverSeconds = 10f;
    /// <summary>A launched enemy item that missed stays where its arc ended until its own lifetime is up; it is reported
    /// only when it is still there this long after the watchdog first saw it fly.</summary>
    public const float EnemyItemSeconds = EnemyThrowable.LifetimeSeconds + 1f;
    /// <summary>A character that stays within this distance of a spot stands still.</summary>
    public const float StandStillDistance = 0.5f;
    /// <summary>An item that stays within this distance of a spot does not move.</summary>
    public const float HoverDistance = 0.05f;

    private const int MotionEveryFrames = 6;

    private struct Track
    {
        public Vector3 Anchor;
        public float AnchorTime;
        public float FirstSeen;
        public float PressEnded;
        public int State;
        public int SeenPass;
        /// <summary>The life of a pooled item the track began in (a reused item starts a new one).</summary>
        public int Life;
    }

    // Characters and loose items, and apart from them the items in the hand: a pooled item comes back with the same
    // id, and its time in the hand must not carry over from an earlier life.
    private readonly Dictionary<int, Track> _tracks = new();
    private readonly Dictionary<int, Track> _handTracks = new();
    private readonly List<int> _stale = new();
    private readonly List<Enemy> _enemies = new();
    private readonly List<Minion> _minions = new();
    private readonly List<Npc> _npcs = new();
    private readonly List<Throwable> _items = new();
    private readonly List<EnemyThrowable> _enemyItems = new();
    private readonly List<NavAgent> _agents = new();
    private int _pass;

    private void ForgetTracks()
    {
        _tracks.Clear();
        _handTracks.Clear();
    }

    private void CheckMotion(Engine engine, float time, bool running)
    {
        _pass++;
        if (running)
        {
            CheckCharacters(engine, time);
            CheckHand(engine, time);
        }
        CheckItems(engine, time);

        Sweep(_tracks);
        Sweep(_handTracks);
    }

    /// <summary>Drops what this pass did not see (gone, put away or out of the hand).</summary>
    private void Sweep(Dictionary<int, Track> tracks)
    {
        _stale.Clear();
        foreach (var (id, t) in tracks)
            if (t.SeenPass != _pass) _stale.Add(id);
        foreach (var id in _stale) tracks.Remove(id);
    }

    private void CheckCharacters(Engine engine, float time)
    {
        _enemies.Clear();
        engine.Objects.FindAll(_enemies, includeInactive: false);
        foreach (var e in _enemies)
        {
            if (e.isDead) continue;
            var moving = e.state is EnemyStateEnum.Walk or EnemyStateEnum.ZigZagWalk or EnemyStateEnum.Run;
            WatchStill(e.SceneObject, (int)e.state, moving, time, e.state);
        }
        _enemies.Clear();

        _minions.Clear();
        engine.Objects.FindAll(_minions, includeInactive: false);
        foreach (var m in _minions)
        {
            if (m.isDead) continue;
            WatchStill(m.SceneObject, (int)m.state, m.state == EnemyStateEnum.Run, time, m.state);
        }
        _minions.Clear();

        _npcs.Clear();
        engine.Objects.FindAll(_npcs, includeInactive: false);
        foreach (var n in _npcs)
        {
            var moving = n.state is NpcStateEnum.Walk_With_Basket or NpcStateEnum.Walk_To_Leave;
            var t = WatchStill(n.SceneObject, (int)n.state, moving, time, n.state);
            // The crossing's clock starts when the passer-by sets off and stops at its exit.
            if (n.state == NpcStateEnum.Idle) t.FirstSeen = -1f;
            else if (t.FirstSeen < 0f) t.FirstSeen = time;
            if (n.state != NpcStateEnum.Leave && t.FirstSeen >= 0f && time - t.FirstSeen > CrossingSeconds)
                ReportOnce(Promise.CrossingEnds, n.SceneObject, $"{n.state} for {time - t.FirstSeen:0} s since setting off", time);
            _tracks[n.SceneObject.Id] = t;
        }
        _npcs.Clear();
    }

    /// <summary>Follows one character; a move away from its spot, or a new state, starts the still-clock again.</summary>
    private Track WatchStill<TState>(SceneObject obj, int state, bool moving, float time, TState stateName) where TState : struct, Enum
    {
        var pos = obj.Transform.Position;
        if (!_tracks.TryGetValue(obj.Id, out var t))
            t = new Track { Anchor = pos, AnchorTime = time, FirstSeen = -1f, PressEnded = -1f, State = state };
        t.SeenPass = _pass;
        if (t.State != state || Vector3.Distance(pos, t.Anchor) > StandStillDistance)
        {
            t.State = state;
            t.Anchor = pos;
            t.AnchorTime = time;
        }
        else if (moving && time - t.AnchorTime > StandStillSeconds)
        {
            if (!_reportedObjects.Contains((Promise.StandsStill, obj.Id)))
                ReportOnce(Promise.StandsStill, obj, $"{stateName} on the spot for {time - t.AnchorTime:0} s at {Format(pos)}{Surroundings(obj)}", time);
        }
        _tracks[obj.Id] = t;
        return t;
    }

    /// <summary>What a stuck character's navigation says and who stands closest, for the report.</summary>
    private string Surroundings(SceneObject obj)
    {
        var agent = obj.GetComponent<NavAgent>();
        if (agent == null) return "";
        var text = agent.IsActiveAndEnabled
            ? $"; {agent.RemainingDistance:0.0} to go at speed {agent.Velocity.Length():0.0}, steering to {Format(agent.SteeringTarget)}"
            : "; navigation off";
        var nearest = float.MaxValue;
        SceneObject? other = null;
        _agents.Clear();
        _engine!.Objects.FindAll(_agents, includeInactive: false);
        foreach (var a in _agents)
        {
            if (a == agent) continue;
            var d = Vector3.Distance(a.Transform.Position, obj.Transform.Position);
            if (d < nearest) { nearest = d; other = a.SceneObject; }
        }
        _agents.Clear();
        if (other == null) return text;
        var state = other.GetComponent<Enemy>()?.state.ToString() ?? other.GetComponent<Npc>()?.state.ToString() ?? "";
        return text + $"; nearest {other.Name}#{other.Id} {state} {nearest:0.0} away";
    }

    private void CheckHand(Engine engine, float time)
    {
        if (!PlayerThrow.HasInstance) return;
        var hand = PlayerThrow.Instance.rightPickupPosition;
        if (hand == null || !hand.SceneObject.IsAlive) return;
        var held = engine.Input.PointerHeld;
        for (var i = 0; i < hand.ChildCount; i++)
        {
            var obj = hand.GetChild(i).SceneObject;
            if (!obj.IsAlive || !obj.ActiveInHierarchy || obj.GetComponent<Throwable>() == null) continue;
            if (!_handTracks.TryGetValue(obj.Id, out var t))
                t = new Track { FirstSeen = time, PressEnded = -1f, AnchorTime = time };
            t.SeenPass = _pass;
            if (t.PressEnded < 0f && !held) t.PressEnded = time;
            if (t.PressEnded >= 0f && time - t.PressEnded > HandSeconds)
                ReportOnce(Promise.LeavesHand, obj, $"in the hand {time - t.PressEnded:0.0} s after the press ended", time);
            _handTracks[obj.Id] = t;
        }
    }

    private void CheckItems(Engine engine, float time)
    {
        var hand = PlayerThrow.HasInstance ? PlayerThrow.Instance.rightPickupPosition : null;
        _items.Clear();
        engine.Objects.FindAll(_items, includeInactive: false);
        foreach (var item in _items)
        {
            if (hand != null && item.Transform.Parent == hand) continue;
            var t = WatchItem(item.SceneObject, time);
            if (time - t.AnchorTime > HoverSeconds)
                ReportOnce(Promise.Hovers, item.SceneObject, $"player's item on one spot for {time - t.AnchorTime:0} s at {Format(t.Anchor)}", time);
        }
        _items.Clear();

        _enemyItems.Clear();
        engine.Objects.FindAll(_enemyItems, includeInactive: false);
        foreach (var item in _enemyItems)
        {
            // Only launched items count: one in an enemy's hand goes where the enemy goes.
            if (item.SceneObject.Name != EnemyThrowable.FlyingName) continue;
            var t = WatchItem(item.SceneObject, time);
            if (t.FirstSeen < 0f || t.Life != item.Life) { t.FirstSeen = time; t.Life = item.Life; _tracks[item.SceneObject.Id] = t; }
            if (time - t.AnchorTime > HoverSeconds && time - t.FirstSeen > EnemyItemSeconds)
                ReportOnce(Promise.Hovers, item.SceneObject, $"enemy item on one spot for {time - t.AnchorTime:0} s, past its lifetime, at {Format(t.Anchor)}", time);
        }
        _enemyItems.Clear();
    }

    private Track WatchItem(SceneObject obj, float time)
    {
        var pos = obj.Transform.Position;
        if (!_tracks.TryGetValue(obj.Id, out var t))
            t = new Track { Anchor = pos, AnchorTime = time, FirstSeen = -1f, PressEnded = -1f };
        t.SeenPass = _pass;
        if (Vector3.Distance(pos, t.Anchor) > HoverDistance)
        {
            t.Anchor = pos;
            t.AnchorTime = time;
        }
        _tracks[obj.Id] = t;
        return t;
    }

    private static string Format(Vector3 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}
