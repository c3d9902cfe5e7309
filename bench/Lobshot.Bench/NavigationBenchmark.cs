/*
 * Measures what navigation costs inside whole engine frames. Run builds a street with agents,
 * switching obstacles and a moving barrow, times the first grid build, runs untimed warm-up frames
 * and then times each frame while counting plans, allocations and collections. During those frames
 * the nested Director gives the orders and moves the obstacles from its Update. Run must fill the
 * Director's fields before the first frame, since its schedules are sized from them then. A forced
 * grid rebuild comes last, after the counters have been read, so it doesn't touch the per-frame
 * figures.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Bench;

/// <summary>
/// 75 agents on a 14 x 60 street (<c>--width</c>, <c>--length</c>), each sent somewhere new every 3 seconds (staggered), while six obstacles switch on
/// and off and a seventh is pushed along the street and set down again. Times whole engine frames at 60 fps and
/// counts bytes allocated over the timed frames. Options: <c>--seconds N</c> (simulated seconds timed, default 60).
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";

    private const int AgentCount = 75;
    /// <summary>
    /// The step is fixed rather than measured, so the simulated course doesn't depend on how fast
    /// the machine runs.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    public int Run(string[] args)
    {
        var seconds = Option(args, "--seconds", 60f);
        var width = Option(args, "--width", 14f);
        var length = Option(args, "--length", 60f);

        using var engine = new Engine(new EngineOptions { Seed = 7 });
        var ground = engine.CreateObject("ground");
        // Moves the surface centre half a length forward so that the street runs from z = 0 to
        // length, the range used by the positions and targets below.
        ground.Transform.Position = new Vector3(0, 0, length / 2);
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector3(width, 0, length);
        var world = engine.GetSystem<NavigationWorld>();

        // Setup and Director draw from this one seeded generator, so adding, removing or
        // reordering a draw changes the layout and orders that come after it.
        var rnd = engine.Random;
        var agents = new NavAgent[AgentCount];
        for (var i = 0; i < AgentCount; i++)
        {
            var obj = engine.CreateObject("agent" + i);
            // Keeps agents one unit inside the long edges and two inside the ends; at the default
            // size x is -6 to 6 and z 2 to 58.
            obj.Transform.Position = new Vector3(rnd.Range(-width / 2 + 1, width / 2 - 1), 0, rnd.Range(2f, length - 2));
            var a = obj.AddComponent<NavAgent>();
            a.Speed = rnd.Range(1.1f, 7f);
            a.Radius = 0.4f;
            agents[i] = a;
        }

        var obstacles = new NavObstacle[6];
        for (var i = 0; i < obstacles.Length; i++)
        {
            var obj = engine.CreateObject("obstacle" + i);
            // Divides the length into seven equal gaps, so the six obstacles stand apart from each
            // other and from both ends: at length 60 they are about 8.57 apart.
            obj.Transform.Position = new Vector3(rnd.Range(-width / 2 + 2, width / 2 - 2), 0.5f, (i + 1) * length / 7f);
            var o = obj.AddComponent<NavObstacle>();
            o.Shape = i % 2 == 0 ? NavObstacleShape.Box : NavObstacleShape.Cylinder;
            o.Size = new Vector3(2.5f, 1f, 1.2f);
            o.Radius = 0.8f;
            obstacles[i] = o;
        }
        var barrowObj = engine.CreateObject("barrow");
        barrowObj.Transform.Position = new Vector3(-5f, 0.5f, 5f);
        var barrow = barrowObj.AddComponent<NavObstacle>();
        barrow.Size = new Vector3(1f, 1f, 1.6f);

        var director = engine.CreateObject("director").AddComponent<Director>();
        director.Agents = agents;
        director.Obstacles = obstacles;
        director.Barrow = barrow;
        director.Width = width;
        director.Length = length;

        // Builds the grid explicitly before any frame, so that its cost gets a figure of its own
        // and stays out of the frame times.
        var buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
        world.EnsureBuilt();
        var buildMs = System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;

        // Warm-up: JIT, buffers grown to size, a few rounds of orders and toggles.
        for (var f = 0; f < 600; f++) engine.Frame(FrameTime);

        var timing = new Timing();
        // The cast truncates, and 1f / 60f is rounded slightly up, so the default 60 seconds give
        // 3599 frames, not 3600.
        var frames = (int)(seconds / FrameTime);
        // Baselines are taken after the warm-up, so the differences below cover the timed frames
        // only.
        var plansBefore = world.PlanCount;
        var gcBefore = GC.CollectionCount(0);
        // This counter covers the calling thread only, the one that runs engine.Frame.
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            engine.Frame(FrameTime);
            timing.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        var plans = world.PlanCount - plansBefore;

        // A layout switch once everything is warm: the whole grid built again, obstacles cut again.
        surface.Enabled = false;
        // Switching the surface off and on is what makes EnsureBuilt do a full build here.
        surface.Enabled = true;
        world.EnsureBuilt();
        var rebuildMs = world.LastBuildMilliseconds;

        Console.WriteLine($"frames={frames} agents={AgentCount} plans={plans} toggles={director.Toggles}");
        Console.WriteLine(Timing.Line(Name, timing.Median, timing.P95,
            ("max_ms", Math.Round(timing.Percentile(1.0), 3)),
            ("plans_per_s", Math.Round(plans / seconds, 1)),
            ("alloc_bytes_per_frame", Math.Round((double)allocated / frames, 1)),
            ("gen0", gcs),
            ("first_build_ms", Math.Round(buildMs, 3)),
            ("rebuild_ms", Math.Round(rebuildMs, 3))));
        return 0;
    }

    /// <summary>
    /// Returns the first occurrence whose value parses; a name at the very end or with an
    /// unreadable value leads to the fallback. Parsing is culture-invariant, so "7.5" reads the
    /// same on any machine.
    /// </summary>
    private static float Option(string[] args, string name, float fallback)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
        return fallback;
    }

    /// <summary>Gives orders and flips obstacles on a fixed rhythm, from inside the frame like game code would.</summary>
    private sealed class Director : Component, IFrameUpdate
    {
        public NavAgent[] Agents = Array.Empty<NavAgent>();
        public NavObstacle[] Obstacles = Array.Empty<NavObstacle>();
        public NavObstacle Barrow = null!;
        public float Width, Length;
        /// <summary>
        /// Counts obstacle switches since the first frame, warm-up included.
        /// </summary>
        public int Toggles;
        private float[] _nextOrder = Array.Empty<float>();
        private float[] _nextToggle = Array.Empty<float>();
        private float _barrowDir = 1f;
        private float _barrowRestUntil;

        protected internal override void OnFirstFrame()
        {
            _nextOrder = new float[Agents.Length];
            // Spreads the first orders evenly over the three-second cycle: with 75 agents one
            // falls due every 0.04 seconds, which avoids a burst of path planning in one frame.
            for (var i = 0; i < _nextOrder.Length; i++) _nextOrder[i] = i * 3f / Agents.Length;
            _nextToggle = new float[Obstacles.Length];
            // First switches come at 0.25 to 1.5 seconds, so with a period of 1.5 the six
            // obstacles take turns, one every 0.25 seconds.
            for (var i = 0; i < _nextToggle.Length; i++) _nextToggle[i] = 0.25f + i * 0.25f;
        }

        public void Update()
        {
            var now = Engine.Time.Time;
            var rnd = Engine.Random;
            for (var i = 0; i < Agents.Length; i++)
            {
                if (now < _nextOrder[i]) continue;
                // Adds to the due time instead of to now, so frame rounding doesn't build up and
                // the stagger is kept.
                _nextOrder[i] += 3f;
                // Mostly somewhere on the street, sometimes a shared "pickup" spot, now and then off the edge.
                var pick = rnd.Range(0, 10);
                // About one order in five goes to the shared middle spot. The others may land up
                // to one unit outside either long edge, so agents are also sent to points off the
                // surface.
                var target = pick < 2 ? new Vector3(0, 0, Length / 2) : new Vector3(rnd.Range(-Width / 2 - 1, Width / 2 + 1), 0, rnd.Range(0f, Length));
                Agents[i].SetDestination(target);
            }
            for (var i = 0; i < Obstacles.Length; i++)
            {
                if (now < _nextToggle[i]) continue;
                _nextToggle[i] += 1.5f;
                Obstacles[i].Enabled = !Obstacles[i].Enabled;
                Toggles++;
            }
            // The barrow rolls along the street, rests two seconds, rolls on.
            if (now >= _barrowRestUntil)
            {
                var p = Barrow.Transform.Position;
                // Rolls 1.5 units per second and turns round once it has passed 5 units from
                // either end.
                p.Z += _barrowDir * 1.5f * Engine.Time.DeltaTime;
                if (p.Z > Length - 5f || p.Z < 5f) _barrowDir = -_barrowDir;
                Barrow.Transform.Position = p;
                // Drawn only while rolling, with about one chance in 240 per frame, so at 60 fps a
                // rest follows after some four seconds on average.
                if (rnd.Range(0, 240) == 0) _barrowRestUntil = now + 2f;
            }
        }
    }
}
