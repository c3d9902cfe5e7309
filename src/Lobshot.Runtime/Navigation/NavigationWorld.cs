using System.Numerics;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// The walkable surface of the active level and the agents on it. The surface is a grid of cells built from the
/// enabled <see cref="NavSurface"/> boxes, with the enabled carving <see cref="NavObstacle"/> footprints cut out;
/// it is (re)built lazily, before the first query or frame update after a surface was enabled or disabled.
/// Obstacles cut and uncut the grid in place. Each frame update (after sequences and delayed calls) the world polls
/// obstacle poses, replans agents whose path was cut, then moves every active agent.
/// Settings may come from the level data's <c>"navigation"</c> section: <c>cellSize</c>, <c>agentRadius</c>,
/// <c>agentHeight</c>.
/// </summary>
public sealed partial class NavigationWorld : EngineSystem
{
    /// <summary>How far <see cref="NavAgent.Warp"/> and a start off the surface look for ground.</summary>
    public const float WarpSearchDistance = 10f;

    private readonly NavGrid _grid = new();
    private readonly NavPathfinder _pathfinder;
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private float _cellSize = 0.25f;
    private float _agentRadius = 0.3f;
    private float _agentHeight = 2f;
    private bool _settingsRead;
    private bool _warnedNoSurface;

    public NavigationWorld() => _pathfinder = new NavPathfinder(_grid);

    /// <summary>Edge length of a grid cell (0.05 to 2 units).</summary>
    public float CellSize
    {
        get { ReadSettings(); return _cellSize; }
        set { ReadSettings(); _cellSize = Math.Clamp(value, 0.05f, 2f); _surfacesDirty = true; }
    }

    /// <summary>How far walkable ground is kept from surface edges and obstacles, so agent bodies fit.</summary>
    public float AgentRadius
    {
        get { ReadSettings(); return _agentRadius; }
        set { ReadSettings(); _agentRadius = Math.Clamp(value, 0f, 5f); _surfacesDirty = true; }
    }

    /// <summary>Obstacles more than this far above the ground do not block it.</summary>
    public float AgentHeight
    {
        get { ReadSettings(); return _agentHeight; }
        set { ReadSettings(); _agentHeight = MathF.Max(0.1f, value); _surfacesDirty = true; }
    }

    /// <summary>Agents currently registered (active and enabled).</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Paths planned since the world was created (orders and replans).</summary>
    public int PlanCount { get; private set; }

    /// <summary>Wall-clock milliseconds of the last full build of the grid.</summary>
    public double LastBuildMilliseconds { get; private set; }

    // ---- queries ----

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/> (3D distance).
    /// A point on walkable ground maps to itself at ground height.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        EnsureBuilt();
        var cell = _grid.Count > 0 ? _grid.WalkableCellAt(point.X, point.Z) : -1;
        if (cell >= 0 && MathF.Abs(point.Y - _grid.Height[cell]) <= maxDistance)
        {
            hit = new Vector3(point.X, _grid.Height[cell], point.Z);
            return true;
        }
        return _pathfinder.Nearest(point, maxDistance, 0, out hit, out _);
    }

    /// <summary>True when the point lies over walkable ground.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        return _grid.Count > 0 && _grid.WalkableCellAt(point.X, point.Z) >= 0;
    }

    /// <summary>
    /// Plans a path and writes its corners, the start and end included, into <paramref name="corners"/>. The start is
    /// moved onto the surface, an unreachable end to the nearest reachable point (the path is then partial). False,
    /// with the list empty, when there is no surface near the start.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => CalculatePath(from, to, corners, out _);

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out bool partial)
    {
        partial = false;
        corners.Clear();
        if (!Plan(from, to, corners, out var start, out _, out partial)) return false;
        corners.Insert(0, start);
        return true;
    }

    /// <summary>
    /// Casts a straight line over the surface from <paramref name="from"/> to <paramref name="to"/>. True when it
    /// leaves walkable ground; <paramref name="hit"/> is then where, otherwise the end point.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        EnsureBuilt();
        hit = to;
        if (_grid.Count == 0) { hit = from; return true; }
        if (_grid.SegmentClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), false, out var f)) return false;
        hit = Vector3.Lerp(from, to, f);
        return true;
    }

    // ---- debug access (overlay drawing) ----

    /// <summary>The grid's cell counts along X and Z and its minimum corner.</summary>
    public (int Width, int Depth, Vector2 Origin) GridInfo
    {
        get { EnsureBuilt(); return (_grid.Width, _grid.Depth, new Vector2(_grid.OriginX, _grid.OriginZ)); }
    }

    /// <summary>Whether grid cell (x, z) is walkable, and its centre on the ground.</summary>
    public bool IsCellWalkable(int x, int z, out Vector3 center)
    {
        center = default;
        if (!_grid.InGrid(x, z)) return false;
        var i = _grid.Index(x, z);
        center = _grid.CellCenter3(i);
        return _grid.Walkable(i);
    }

    // ---- agent orders ----

    internal bool PlanFor(NavAgent agent, Vector3 target)
    {
        var pos = agent.Transform.Position;
        var corners = agent.Corners;
        if (!Plan(pos, target, corners, out var start, out var goal, out var partial)) return false;
        // Standing off the walkable ground (a fresh cut under the agent): walk onto it first.
        var dx = start.X - pos.X;
        var dz = start.Z - pos.Z;
        if (dx * dx + dz * dz > 1e-6f) corners.Insert(0, start);

        var lengths = agent.LengthAfter;
        lengths.Clear();
        for (var i = 0; i < corners.Count; i++) lengths.Add(0f);
        for (var i = corners.Count - 2; i >= 0; i--) lengths[i] = lengths[i + 1] + DistanceXZ(corners[i], corners[i + 1]);

        agent.CornerIndex = 0;
        agent.Following = true;
        agent.Partial = partial;
        agent.Goal = goal;
        agent.Arrived = false;
        agent.BestRemaining = float.PositiveInfinity;
        agent.CrowdTime = 0f;
        agent.Waiting = false;
        return true;
    }

    /// <summary>
    /// Plans from <paramref name="from"/> (moved onto the surface) towards <paramref name="to"/>. An end off the
    /// surface goes to the nearest walkable point; an end that cannot be reached from the start goes to the nearest
    /// point that can (<paramref name="partial"/>). Connected regions are only worked out when the grid changed and a
    /// plan failed, or when they are still up to date: most orders never need them.
    /// </summary>
    private bool Plan(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 start, out Vector3 goal, out bool partial)
    {
        EnsureBuilt();
        goal = to;
        partial = false;
        start = from;
        corners.Clear();
        if (_grid.Count == 0)
        {
            if (!_warnedNoSurface)
            {
                _warnedNoSurface = true;
                Engine.Log.Warning("Navigation: no walkable surface in the level; agents cannot move.");
            }
            return false;
        }
        var startCell = _grid.WalkableCellAt(from.X, from.Z);
        if (startCell >= 0) start = new Vector3(from.X, _grid.Height[startCell], from.Z);
        else if (!_pathfinder.Nearest(from, WarpSearchDistance, 0, out start, out startCell)) return false;

        var goalCell = _grid.WalkableCellAt(to.X, to.Z);
        if (goalCell >= 0) goal = new Vector3(to.X, _grid.Height[goalCell], to.Z);
        else if (!_pathfinder.Nearest(to, float.PositiveInfinity, 0, out goal, out goalCell)) return false;

        var regionsKnown = _pathfinder.RegionsCurrent;
        if (!regionsKnown || _pathfinder.RegionOf(goalCell) == _pathfinder.RegionOf(startCell))
        {
            if (_pathfinder.Plan(start, startCell, goal, goalCell, corners)) { PlanCount++; return true; }
            if (regionsKnown) return false;
        }
        // Out of reach: the nearest point of the start's own region instead.
        var nearestAnywhere = Vector3.Distance(goal, to);
        if (!_pathfinder.Nearest(to, float.PositiveInfinity, _pathfinder.RegionOf(startCell), out goal, out goalCell)) return false;
        partial = Vector3.Distance(goal, to) > nearestAnywhere + _grid.CellSize;
        if (!_pathfinder.Plan(start, startCell, goal, goalCell, corners)) return false;
        PlanCount++;
        return true;
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- registration ----

    internal void AddSurface(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _surfacesDirty = true;
    }

    internal void RemoveSurface(NavSurface s)
    {
        if (_surfaces.Remove(s)) _surfacesDirty = true;
    }

    internal void AddAgent(NavAgent a)
    {
        if (a.WorldSlot >= 0) return;
        a.WorldSlot = _agents.Count;
        _agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        var slot = a.WorldSlot;
        if (slot < 0) return;
        var last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].WorldSlot = slot;
        _agents.RemoveAt(last);
        a.WorldSlot = -1;
        a.ReplanQueued = false;
    }

    /// <summary>Destroyed surfaces, obstacles and agents already left through their on-disable; agents kept across
    /// the load stay registered. The next scene's surfaces are built on first use.</summary>
    protected internal override void SceneUnloaded()
    {
        _surfacesDirty = true;
    }

    private void ReadSettings()
    {
        if (_settingsRead) return;
        _settingsRead = true;
        var section = Engine.LevelData.Section("navigation");
        if (section.ValueKind != System.Text.Json.JsonValueKind.Object) return;
        foreach (var p in section.EnumerateObject())
        {
            if (p.Value.ValueKind != System.Text.Json.JsonValueKind.Number || !p.Value.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                Engine.Log.Warning($"Navigation: setting '{p.Name}' is not a number; the default is kept.");
                continue;
            }
            switch (p.Name)
            {
                case "cellSize": CellSize = v; break;
                case "agentRadius": AgentRadius = v; break;
                case "agentHeight": AgentHeight = v; break;
                default: Engine.Log.Warning($"Navigation: unknown setting '{p.Name}' ignored."); break;
            }
        }
    }
}
