/*
 * Steps rounds at a fixed 1/60 s with no player input and prints how enemies and passers-by cope
 * with the crowd. For each level and seed, Run calls RunOnce for a full round with a player that
 * has huge health, then EarlyLoss for a second round on a fresh engine that is lost after 15 s.
 * Both set the level, load the scene, step 60 frames and call StartGame, in that order, and both
 * finish in WatchAfterLoss, which forces the loss and compares enemies with a snapshot. Run adds
 * the results up per level. The static verbose and trace switches add diagnostic lines without
 * changing the counts.
 */
using System.Globalization;
using System.Numerics;
using Lobshot.Game.Combat;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Passersby;
using Lobshot.Game.Players;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Bench;

/// <summary>
/// A round in which nobody is killed: the player holds fire and cannot die, so the street fills up and every enemy
/// and passer-by has to get along with the crowd. Per level and seed it reports the runners stuck in <c>Run</c> for
/// more than 20 s at 90 s (<c>stuck_run</c>, with the longest such stretch), the passers-by that reached their exit
/// (<c>crossed</c> of <c>passersby</c>) within the run, the start enemies nudged off their grid block, and the enemies
/// that acted or were released in the 30 s after a round lost 15 s after the tap (a second run of the same seed).
/// Options: <c>--levels 1,5</c>, <c>--seeds 1-12</c>, <c>--seconds 120</c>, <c>--assets DIR</c>.
/// </summary>
public sealed class CrowdProbe : IBenchmark
{
    public string Name => "crowd-probe";

    private const float FrameTime = 1f / 60f;
    /// <summary>
    /// The stuck check happens once, at the first frame at or past this many seconds after the
    /// start. A run shorter than that never reaches it and reports stuck_run=0.
    /// </summary>
    private const float StuckCheckSecond = 90f;
    private const float StuckSeconds = 20f;
    private const float AfterRoundSeconds = 30f;

    /// <summary>
    /// Static because the static round methods read them. Run only assigns them when the option is
    /// given, so they keep their value between calls.
    /// </summary>
    private static bool _verbose;
    private static bool _trace;
    /// <summary>
    /// For the verbose report: where each walking enemy was last seen to move, when that was, and
    /// whether its standstill has already been printed.
    /// </summary>
    private static readonly Dictionary<Enemy, (Vector3 At, float Since, bool Told)> StillSince = new();

    public int Run(string[] args)
    {
        var levels = new List<int> { 1, 5 };
        var seeds = new List<int> { 1 };
        var seconds = 120f;
        string? assets = null;
        // Options come in name and value pairs. The bound guarantees that args[i + 1] exists, so a
        // last option without a value is ignored. The switches need a value too: "--verbose 1"
        // turns the detail on and "--verbose 0" turns it off.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = ParseList(args[i + 1]); break;
                case "--seeds": seeds = ParseList(args[i + 1]); break;
                case "--seconds": seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--assets": assets = args[i + 1]; break;
                case "--verbose": _verbose = args[i + 1] != "0"; break;
                case "--trace": _trace = args[i + 1] != "0"; break;
            }
        }
        // An explicit --assets wins; the search runs only without one.
        assets ??= FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("crowd-probe: no level data found; pass --assets DIR");
            return 2;
        }
        var data = LevelData.Load(assets, typeof(Lobshot.Game.GameAssembly).Assembly);
        var totals = new Dictionary<int, (int Stuck, int Crossed, int Passersby, int Runs, int AllCrossed, int Nudged, int Start, int Late, int Released)>();
        foreach (var level in levels)
        foreach (var seed in seeds)
        {
            var r = RunOnce(data, level, seed, seconds);
            Console.WriteLine(FormattableString.Invariant(
                $"level={level} seed={seed} stuck_run={r.Stuck} longest_run_s={r.LongestRun:0.#} crossed={r.Crossed} passersby={r.Passersby} nudged={r.Nudged}/{r.StartEnemies} acted_after_round={r.ActedLate} released_after_round={r.ReleasedLate} exceptions={r.Exceptions}"));
            // The early loss needs its own engine because the first round has already been played
            // out. The totals take their acted and released counts from this run, not from the
            // loss at the end of RunOnce.
            var (lateActed, lateReleased) = EarlyLoss(data, level, seed, 15f);
            Console.WriteLine(FormattableString.Invariant($"level={level} seed={seed} lost_at_15s acted_after={lateActed} released_after={lateReleased}"));
            // On a level's first seed the lookup fails and leaves an all-zero tuple, so the sum
            // below needs no special first case.
            totals.TryGetValue(level, out var t);
            // AllCrossed counts whole runs: 12 of 12 passers-by adds 1, 11 of 12 adds 0. A run
            // with no passers-by also adds 1, since 0 equals 0.
            totals[level] = (t.Stuck + r.Stuck, t.Crossed + r.Crossed, t.Passersby + r.Passersby, t.Runs + 1,
                t.AllCrossed + (r.Crossed == r.Passersby ? 1 : 0), t.Nudged + r.Nudged, t.Start + r.StartEnemies, t.Late + lateActed, t.Released + lateReleased);
        }
        foreach (var (level, t) in totals)
            Console.WriteLine(FormattableString.Invariant(
                $"{Name} level={level} runs={t.Runs} stuck_run={t.Stuck} all_crossed_runs={t.AllCrossed}/{t.Runs} crossed={t.Crossed}/{t.Passersby} nudged={t.Nudged}/{t.Start} acted_after_early_loss={t.Late} released_after_early_loss={t.Released}"));
        return 0;
    }

    /// <summary>
    /// Stuck and LongestRun come from the single check at 90 s, Crossed from the whole run, and
    /// ActedLate and ReleasedLate from the 30 s after the forced loss at the end.
    /// </summary>
    private sealed record Result(int Stuck, float LongestRun, int Crossed, int Passersby, int Nudged, int StartEnemies, int ActedLate, int ReleasedLate, int Exceptions);

    /// <summary>
    /// Plays one round to its full length and then loses it. The singletons are read only after the
    /// scene has loaded, and the engine is disposed on return, so nothing in the result may refer
    /// to its objects.
    /// </summary>
    private static Result RunOnce(LevelData data, int level, int seed, float seconds)
    {
        using var engine = new Engine(new EngineOptions { LevelData = data, Seed = seed });
        // The preference holds the level minus one, so level 5 is stored as 4, and it is written
        // before the scene loads.
        engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        engine.Scenes.LoadNow(1);
        for (var f = 0; f < 60; f++) engine.Frame(FrameTime);

        var manager = EnemyManager.Instance;
        var nudged = 0;
        // Counted before StartGame, while the enemies are still at their starting places. An enemy
        // is on its block when a non-empty block lies within 0.0001 units, as the limit of 1e-8 is
        // a squared distance; anything further off counts as nudged.
        foreach (var e in manager.GameStartEnemyList)
        {
            var onBlock = false;
            foreach (var b in manager.blockList)
                if (!b.isEmpty && Vector3.DistanceSquared(b.position, e.Transform.Position) < 1e-8f) onBlock = true;
            if (!onBlock) nudged++;
        }

        var health = Player.Instance.GetComponent<DamageController>()!;
        // Keeps the player alive so that the round is not cut short. Half of int.MaxValue leaves
        // room for health to be added without overflowing.
        health.health = health.maxHealth = int.MaxValue / 2;
        GameplayManager.Instance.StartGame();
        // Read right after the start, so all the times below are seconds since the tap and leave
        // out the 60 warm-up frames.
        var started = engine.Time.Time;

        // Taken once: this list is the total that crossed is measured against, so passers-by
        // created later are not counted.
        var npcs = engine.FindAll<Npc>();
        var crossed = new HashSet<Npc>();
        var runSince = new Dictionary<Enemy, float>();
        var stuck = 0;
        var longest = 0f;
        var checkedStuck = false;
        var frames = (int)(seconds / FrameTime);
        for (var f = 0; f < frames; f++)
        {
            engine.Frame(FrameTime);
            var now = engine.Time.Time - started;
            foreach (var e in manager.EnemyList)
            {
                // Holds the time at which the current unbroken stretch of Run was first seen.
                // Leaving Run or becoming inactive drops the entry, so a later stretch starts from
                // zero.
                if (e.state != EnemyStateEnum.Run || !e.SceneObject.ActiveInHierarchy) runSince.Remove(e);
                else if (!runSince.ContainsKey(e)) runSince[e] = now;
            }
            // Once per simulated second, looks for walking enemies that have stopped getting
            // anywhere.
            if (_verbose && f % 60 == 0)
                foreach (var e in manager.EnemyList)
                {
                    if (!e.SceneObject.ActiveInHierarchy || e.isDead || e.state is not (EnemyStateEnum.Walk or EnemyStateEnum.ZigZagWalk)) { StillSince.Remove(e); continue; }
                    // A move of more than 0.2 units since the mark starts a new standstill with
                    // Told cleared. Slow creeping adds up, because the distance is taken from the
                    // marked place and not from the last look.
                    if (!StillSince.TryGetValue(e, out var mark) || Vector3.Distance(mark.At, e.Transform.Position) > 0.2f) { StillSince[e] = (e.Transform.Position, now, false); continue; }
                    // Reports a standstill once, after 10 s; only a new mark allows another
                    // report.
                    if (mark.Told || now - mark.Since < 10f) continue;
                    StillSince[e] = (mark.At, mark.Since, true);
                    var a = e.agent!;
                    var nav = engine.GetSystem<Lobshot.Runtime.Navigation.NavigationWorld>();
                    var corners = new List<Vector3>();
                    a.GetPathCorners(corners);
                    Console.WriteLine(FormattableString.Invariant(
                        $"  still in {e.state} since {mark.Since:0.#} s at {e.Transform.Position:0.00} to {a.Destination:0.00} remaining={a.RemainingDistance:0.00} path={a.HasPath} reached={a.ReachedDestination} speed={a.Velocity.Length():0.00} agentSpeed={a.Speed} walkable={nav.IsWalkable(e.Transform.Position)} corners={string.Join(" ", corners.Select(c => c.ToString("0.00", CultureInfo.InvariantCulture)))}"));
                    foreach (var other in nav.Agents)
                    {
                        // Lists agents within 1.5 units of the enemy or within 1 unit of its
                        // destination, since either could be in its way.
                        if (other == a || (Vector3.Distance(other.Transform.Position, e.Transform.Position) > 1.5f && Vector3.Distance(other.Transform.Position, a.Destination) > 1f)) continue;
                        var oe = other.GetComponent<Enemy>();
                        Console.WriteLine(FormattableString.Invariant(
                            $"    near {other.SceneObject.Name} {(oe != null ? oe.state.ToString() : "-")} at {other.Transform.Position:0.00} path={other.HasPath} reached={other.ReachedDestination} speed={other.Velocity.Length():0.00} prio={other.AvoidancePriority}"));
                    }
                }
            foreach (var n in npcs)
            {
                // A passer-by counts as crossed once it is leaving or its object is gone. Exists
                // comes first so that the state of a destroyed one is not read. The set keeps each
                // one counted once, though the test repeats every frame.
                if (!n.Exists() || n.state == Lobshot.Game.Passersby.NpcStateEnum.Leave) crossed.Add(n);
                else if (_trace && f % 30 == 0 && n.state != Lobshot.Game.Passersby.NpcStateEnum.Idle)
                    Console.WriteLine(FormattableString.Invariant($"   t={now:0.0} {n.SceneObject.Transform.Parent?.SceneObject.Name}/{n.SceneObject.Name} at {n.Transform.Position:0.00} speed={n.agent!.Velocity.Length():0.00} path={n.agent.HasPath} rem={n.agent.RemainingDistance:0.0}"));
            }
            if (!checkedStuck && now >= StuckCheckSecond)
            {
                checkedStuck = true;
                foreach (var (_, since) in runSince)
                {
                    var held = now - since;
                    // Strictly more than 20 s: an enemy in Run since 65 s has held 25 s at the
                    // check and counts, one since 72 s has held 18 s and does not. The longest
                    // stretch covers only those that count, so it stays 0 when none are stuck.
                    if (held <= StuckSeconds) continue;
                    stuck++;
                    longest = MathF.Max(longest, held);
                    if (_verbose)
                    {
                        var e = runSince.First(kv => kv.Value == since).Key;
                        var a = e.agent!;
                        Console.WriteLine(FormattableString.Invariant(
                            $"  stuck {e.SceneObject.Name} for {held:0.#} s at {e.Transform.Position:0.00} to {a.Destination:0.00} remaining={a.RemainingDistance:0.00} path={a.HasPath} speed={a.Velocity.Length():0.00} agentSpeed={a.Speed} enabled={a.IsActiveAndEnabled} player_dist={Vector3.Distance(e.Transform.Position, Player.Instance.Transform.Position):0.0}"));
                        foreach (var other in engine.GetSystem<Lobshot.Runtime.Navigation.NavigationWorld>().Agents)
                        {
                            if (other == a || Vector3.Distance(other.Transform.Position, e.Transform.Position) > 1.5f) continue;
                            var oe = other.GetComponent<Enemy>();
                            Console.WriteLine(FormattableString.Invariant(
                                $"    near {other.SceneObject.Name} {(oe != null ? oe.state.ToString() : "-")} at {other.Transform.Position:0.00} to {other.Destination:0.00} path={other.HasPath} reached={other.ReachedDestination} speed={other.Velocity.Length():0.00} prio={other.AvoidancePriority}"));
                        }
                    }
                }
            }
        }

        // Explains the passers-by that did not make it, with the agents within 2.5 units of each.
        if (_verbose)
            foreach (var n in npcs)
            {
                if (!n.Exists() || crossed.Contains(n)) continue;
                var a = n.agent!;
                Console.WriteLine(FormattableString.Invariant(
                    $"  passer-by {n.SceneObject.Name} {n.state} at {n.Transform.Position:0.00} to {a.Destination:0.00} remaining={a.RemainingDistance:0.00} path={a.HasPath} reached={a.ReachedDestination} speed={a.Velocity.Length():0.00} dropped={n.basket!.Transform.Parent == null}"));
                foreach (var other in engine.GetSystem<Lobshot.Runtime.Navigation.NavigationWorld>().Agents)
                {
                    if (other == a || Vector3.Distance(other.Transform.Position, n.Transform.Position) > 2.5f) continue;
                    var oe = other.GetComponent<Enemy>();
                    Console.WriteLine(FormattableString.Invariant(
                        $"    near {other.SceneObject.Name} {(oe != null ? oe.state.ToString() : "-")} at {other.Transform.Position:0.00} to {other.Destination:0.00} path={other.HasPath} reached={other.ReachedDestination} speed={other.Velocity.Length():0.00} prio={other.AvoidancePriority}"));
                }
            }
        // Must come after the measurements above, because it ends the round and steps the engine
        // for another 30 s.
        var (acted, released) = WatchAfterLoss(engine, manager);
        return new Result(stuck, longest, crossed.Count, npcs.Count, nudged, manager.GameStartEnemyList.Count, acted, released, engine.ExceptionCount);
    }

    /// <summary>A round lost <paramref name="lostAt"/> seconds after the tap, while enemies are still held back.</summary>
    private static (int Acted, int Released) EarlyLoss(LevelData data, int level, int seed, float lostAt)
    {
        // The same seed and setup as RunOnce, but with the player's health left as the game sets
        // it.
        using var engine = new Engine(new EngineOptions { LevelData = data, Seed = seed });
        engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        engine.Scenes.LoadNow(1);
        for (var f = 0; f < 60; f++) engine.Frame(FrameTime);
        GameplayManager.Instance.StartGame();
        for (var f = 0; f < (int)(lostAt / FrameTime); f++) engine.Frame(FrameTime);
        return WatchAfterLoss(engine, EnemyManager.Instance);
    }

    /// <summary>Loses the round by force, then counts for 30 s the enemies that walked, ran, threw or moved, and
    /// those released into the street.</summary>
    private static (int Acted, int Released) WatchAfterLoss(Engine engine, EnemyManager manager)
    {
        GameFlowService.Instance.gameEvents.EndRound(false);
        // Taken after EndRound and before the next frame, so changes that EndRound makes at once
        // belong to the baseline. Every enemy in the list during the watch must already be in it
        // here, because the lookup below throws on a missing key.
        var before = new Dictionary<Enemy, (EnemyStateEnum State, Vector3 Position, bool Active)>();
        foreach (var e in manager.EnemyList) before[e] = (e.state, e.Transform.Position, e.SceneObject.ActiveInHierarchy);
        var acted = new HashSet<Enemy>();
        var released = new HashSet<Enemy>();
        for (var f = 0; f < (int)(AfterRoundSeconds / FrameTime); f++)
        {
            engine.Frame(FrameTime);
            foreach (var e in manager.EnemyList)
            {
                var (state, position, active) = before[e];
                // Compares with the snapshot, not the previous frame; a change of the active flag
                // in either direction counts, once per enemy.
                if (e.SceneObject.ActiveInHierarchy != active) released.Add(e);
                // A state counts only if it differs from the one at the loss. An enemy that was
                // already running and keeps running is caught by the second test, once it is more
                // than 0.5 units from its old place.
                if ((e.state != state && e.state is EnemyStateEnum.Walk or EnemyStateEnum.ZigZagWalk or EnemyStateEnum.Run or EnemyStateEnum.Throwing)
                    || Vector3.Distance(position, e.Transform.Position) > 0.5f)
                {
                    // Add returns true only the first time, so each enemy is printed once; the
                    // plain Add below does the counting when verbose is off.
                    if (_verbose && acted.Add(e))
                        Console.WriteLine(FormattableString.Invariant(
                            $"  after the loss: {state} -> {e.state}, moved {Vector3.Distance(position, e.Transform.Position):0.0}, dead={e.isDead}"));
                    acted.Add(e);
                }
            }
        }
        return (acted.Count, released.Count);
    }

    /// <summary>
    /// Reads comma-separated numbers and inclusive ranges: "1-3,7" gives 1, 2, 3, 7. A dash at the
    /// start is a minus sign, so "-3" is one number. A falling range such as "5-1" adds nothing,
    /// repeats are kept, and text that is no number throws.
    /// </summary>
    private static List<int> ParseList(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            var dash = part.IndexOf('-');
            if (dash > 0)
            {
                var from = int.Parse(part[..dash], CultureInfo.InvariantCulture);
                var to = int.Parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
                for (var v = from; v <= to; v++) list.Add(v);
            }
            else list.Add(int.Parse(part, CultureInfo.InvariantCulture));
        }
        return list;
    }

    /// <summary>
    /// Climbs from the working directory to the root, then from the program's own directory, and
    /// returns the first "assets" folder that holds the project file, or null. The working
    /// directory therefore wins when both lead to one.
    /// </summary>
    private static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", LevelData.ProjectFile))) return Path.Combine(dir.FullName, "assets");
        return null;
    }
}
