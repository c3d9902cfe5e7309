/*
 * Parses clip libraries, clips and controllers from JSON, and writes clips back as a library.
 * ParseController works in a fixed order: clips from libraries through a callback, its own clips,
 * parameters, then states, because each state is checked against the clips and parameters gathered
 * before it. The small readers at the end check the kind of each value and carry a JSON path
 * along, so a bad value is reported as a LevelDataException with its file and place. Errors from
 * the model constructors get the same form through Guard.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// The JSON forms of clips and controllers. Under the level data folder, <c>animation/NAME.clips.json</c> holds a clip
/// library and <c>animation/NAME.controller.json</c> a controller:
/// <code>
/// clip library: { "clips": [ CLIP, ... ] }
/// CLIP:         { "name": "walk1", "length": 1.0, "loop": true, "interpolation": "smooth" | "linear",
///                 "tracks": [ { "bone": "UpperLeg.L", "times": [0, 0.5, 1],
///                               "rotations": [[ex, ey, ez], ...],      // Euler degrees on top of the rest pose
///                               "positions": [[x, y, z], ...] } ] }    // offsets from the rest position
/// controller:   { "name": "humanoid", "clipLibraries": ["humanoid"], "clips": [ CLIP, ... ],
///                 "parameters": { "Speed": 1 }, "defaultState": "idle",
///                 "states": [ { "name": "walk", "clip": "walk1", "speed": 1, "speedParameter": "Speed",
///                               "events": [ { "time": 0.5, "call": "Footstep" } ] } ] }
/// </code>
/// A state's clip defaults to its own name; a looping clip should end on the key it starts with. An
/// <see cref="Animator"/>'s <c>Controller</c> field takes a controller name or an inline controller object; an
/// <see cref="AnimationClip"/> field takes "library/clip" or an inline clip.
/// </summary>
public static class AnimationFiles
{
    public const string Folder = "animation";
    public const string ClipsSuffix = ".clips.json";
    public const string ControllerSuffix = ".controller.json";

    /// <summary>
    /// CheckKeys rejects a property whose name is not in the matching set, so a new property has to
    /// be added here as well as read in its parser. The comparison is ordinal: "Loop" is not
    /// "loop".
    /// </summary>
    private static readonly HashSet<string> ClipKeys = new(StringComparer.Ordinal) { "name", "length", "loop", "interpolation", "tracks" };
    private static readonly HashSet<string> TrackKeys = new(StringComparer.Ordinal) { "bone", "times", "rotations", "positions" };
    private static readonly HashSet<string> StateKeys = new(StringComparer.Ordinal) { "name", "clip", "speed", "speedParameter", "events" };
    private static readonly HashSet<string> EventKeys = new(StringComparer.Ordinal) { "time", "call" };
    private static readonly HashSet<string> ControllerKeys = new(StringComparer.Ordinal)
        { "name", "clipLibraries", "clips", "parameters", "defaultState", "states" };

    /// <summary>
    /// Keeps the clips in file order. A repeated name is an error within one library, unlike in
    /// ParseController, where a later clip replaces an earlier one of the same name.
    /// </summary>
    public static List<AnimationClip> ParseClipLibrary(JsonElement e, string file)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array)
            throw new LevelDataException(file, "$", "a clip library is an object with a \"clips\" array");
        var list = new List<AnimationClip>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var c in clips.EnumerateArray())
        {
            // The index goes up only after the clip is accepted, so the duplicate error below
            // still points at the clip just read.
            var clip = ParseClip(c, file, $"$.clips[{i}]");
            if (!names.Add(clip.Name)) throw new LevelDataException(file, $"$.clips[{i}].name", $"a clip named '{clip.Name}' exists already");
            list.Add(clip);
            i++;
        }
        return list;
    }

    /// <summary>
    /// Only "name" and "length" are required. A clip without the other properties does not loop, is
    /// smooth and has an empty track list.
    /// </summary>
    public static AnimationClip ParseClip(JsonElement e, string file, string path)
    {
        CheckKeys(e, ClipKeys, file, path, "clip");
        var name = String(e, "name", file, path, required: true)!;
        var length = Number(e, "length", file, path, required: true);
        // A missing "loop" gives false without calling Bool; one that is present but not a JSON
        // boolean throws.
        var loop = e.TryGetProperty("loop", out var l) && Bool(l, file, $"{path}.loop");
        var interpolation = String(e, "interpolation", file, path, required: false) ?? "smooth";
        if (interpolation is not ("smooth" or "linear"))
            throw new LevelDataException(file, $"{path}.interpolation", "expected \"smooth\" or \"linear\"");
        var tracks = new List<BoneTrack>();
        if (e.TryGetProperty("tracks", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, $"{path}.tracks", "expected an array of tracks");
            var i = 0;
            // The index is raised while the path is built, so the third track of the first library
            // clip is reported as $.clips[0].tracks[2].
            foreach (var t in ts.EnumerateArray()) tracks.Add(ParseTrack(t, file, $"{path}.tracks[{i++}]"));
        }
        // The constructor's own checks run inside Guard, so what it rejects is reported at the
        // clip's path and not at a single property.
        return Guard(() => new AnimationClip(name, length, loop, tracks, interpolation == "smooth"), file, path);
    }

    /// <summary>
    /// The callback receives a library name and the JSON path of the entry naming it, and returns
    /// that library's clips. Callers decide where clips come from: AnimationLibrary passes its
    /// cached loader, and level data without a folder passes one that throws.
    /// </summary>
    public static AnimatorController ParseController(JsonElement e, string file, string path, Func<string, string, IReadOnlyList<AnimationClip>> loadLibrary)
    {
        CheckKeys(e, ControllerKeys, file, path, "controller");
        // Only the last extension is dropped, so a file humanoid.controller.json without a "name"
        // gives "humanoid.controller".
        var name = String(e, "name", file, path, required: false) ?? Path.GetFileNameWithoutExtension(file);
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (e.TryGetProperty("clipLibraries", out var libs))
        {
            if (libs.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, $"{path}.clipLibraries", "expected an array of library names");
            var i = 0;
            foreach (var lib in libs.EnumerateArray())
            {
                var libPath = $"{path}.clipLibraries[{i++}]";
                if (lib.ValueKind != JsonValueKind.String) throw new LevelDataException(file, libPath, "expected a library name");
                // Assigning by name lets a later library override clips of an earlier one. The
                // controller's own clips are read afterwards and override both, so a controller
                // can replace a single library clip.
                foreach (var c in loadLibrary(lib.GetString()!, libPath)) clips[c.Name] = c;
            }
        }
        if (e.TryGetProperty("clips", out var inline))
        {
            if (inline.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, $"{path}.clips", "expected an array of clips");
            var i = 0;
            foreach (var c in inline.EnumerateArray())
            {
                var clip = ParseClip(c, file, $"{path}.clips[{i++}]");
                clips[clip.Name] = clip;
            }
        }
        var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
        if (e.TryGetProperty("parameters", out var ps))
        {
            if (ps.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, $"{path}.parameters", "expected an object of name: default value");
            foreach (var p in ps.EnumerateObject())
            {
                // Each parameter needs a number as its default. The names collected here are the
                // ones a state's "speedParameter" may use.
                if (!LevelDataNumber.TryRead(p.Value, out var value)) throw new LevelDataException(file, $"{path}.parameters.{p.Name}", $"expected {LevelDataNumber.Expected}");
                parameters[p.Name] = value;
            }
        }
        // One test covers a missing property, a wrong kind and an empty array, so the loop below
        // runs at least once.
        if (!e.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Array || ss.GetArrayLength() == 0)
            throw new LevelDataException(file, $"{path}.states", "a controller needs a non-empty \"states\" array");
        var states = new List<AnimatorState>();
        var k = 0;
        foreach (var s in ss.EnumerateArray())
        {
            var sp = $"{path}.states[{k++}]";
            CheckKeys(s, StateKeys, file, sp, "state");
            var stateName = String(s, "name", file, sp, required: true)!;
            // A state { "name": "idle" } looks for a clip called "idle". If there is none, the
            // error names the "clip" property even though the file left it out.
            var clipName = String(s, "clip", file, sp, required: false) ?? stateName;
            if (!clips.TryGetValue(clipName, out var clip))
                throw new LevelDataException(file, $"{sp}.clip", $"no clip '{clipName}' in this controller's libraries or clips");
            // Presence is tested first because Number gives 0 for an absent optional value, which
            // would hold the state still. An absent speed has to mean 1.
            var speed = s.TryGetProperty("speed", out _) ? Number(s, "speed", file, sp, required: true) : 1f;
            var speedParameter = String(s, "speedParameter", file, sp, required: false);
            // The name is checked here, while the JSON path of the state is known; this depends on
            // the parameters having been read before the states.
            if (speedParameter != null && !parameters.ContainsKey(speedParameter))
                throw new LevelDataException(file, $"{sp}.speedParameter", $"the parameter '{speedParameter}' is not declared in \"parameters\"");
            var events = Events(s, file, sp);
            states.Add(Guard(() => new AnimatorState(stateName, clip, speed, speedParameter, events), file, sp));
        }
        var defaultState = String(e, "defaultState", file, path, required: false);
        // An absent "defaultState" is passed on as null, and the constructor settles which state
        // that means. What it rejects is reported at the controller's path.
        return Guard(() => new AnimatorController(name, states, parameters, defaultState), file, path);
    }

    /// <summary>Writes clips as a clip library, values rounded to 0.001, one track per line.</summary>
    public static string WriteClipLibrary(IEnumerable<AnimationClip> clips)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"clips\": [\n");
        // The clips come as a sequence without a count, so the comma is written before each clip
        // except the first. Tracks have a count and put theirs after each one except the last.
        var firstClip = true;
        foreach (var clip in clips)
        {
            if (!firstClip) sb.Append(",\n");
            firstClip = false;
            sb.Append("  { \"name\": \"").Append(clip.Name).Append("\", \"length\": ").Append(F(clip.Length))
              .Append(", \"loop\": ").Append(clip.Loop ? "true" : "false");
            // Smooth clips leave the property out because ParseClip takes "smooth" when it is
            // missing.
            if (!clip.Smooth) sb.Append(", \"interpolation\": \"linear\"");
            sb.Append(", \"tracks\": [\n");
            for (var i = 0; i < clip.Tracks.Count; i++)
            {
                var t = clip.Tracks[i];
                sb.Append("    { \"bone\": \"").Append(t.Bone).Append("\", \"times\": [").AppendJoin(", ", t.Times.Select(F)).Append(']');
                // A null array is left out altogether, and Vectors reads a missing property back
                // as null, so a track with only rotations keeps that form after a round trip.
                if (t.Rotations != null) sb.Append(", \"rotations\": [").AppendJoin(", ", t.Rotations.Select(V)).Append(']');
                if (t.Positions != null) sb.Append(", \"positions\": [").AppendJoin(", ", t.Positions.Select(V)).Append(']');
                sb.Append(i < clip.Tracks.Count - 1 ? " },\n" : " }\n");
            }
            sb.Append("  ] }");
        }
        sb.Append("\n] }\n");
        return sb.ToString();
    }

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros: 0.12345 becomes "0.123" and 1 stays "1".
    /// A small negative such as -0.0004 rounds to negative zero, which equals 0 and is replaced by
    /// plain zero. The invariant culture keeps the decimal point that JSON needs, whatever the
    /// machine's language.
    /// </summary>
    private static string F(float v)
    {
        var r = MathF.Round(v, 3);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>
    /// Reads the three arrays on their own and does not compare their lengths. What BoneTrack's
    /// constructor rejects is reported through Guard at the track's path.
    /// </summary>
    private static BoneTrack ParseTrack(JsonElement e, string file, string path)
    {
        CheckKeys(e, TrackKeys, file, path, "track");
        var bone = String(e, "bone", file, path, required: true)!;
        if (!e.TryGetProperty("times", out var ts) || ts.ValueKind != JsonValueKind.Array)
            throw new LevelDataException(file, $"{path}.times", "expected an array of key times");
        // The array is sized from the JSON, and the index moves only after a value is read, so an
        // error names the entry that failed.
        var times = new float[ts.GetArrayLength()];
        var i = 0;
        foreach (var t in ts.EnumerateArray())
        {
            if (!LevelDataNumber.TryRead(t, out var time)) throw new LevelDataException(file, $"{path}.times[{i}]", $"expected {LevelDataNumber.Expected}");
            times[i++] = time;
        }
        var rotations = Vectors(e, "rotations", file, path);
        var positions = Vectors(e, "positions", file, path);
        return Guard(() => new BoneTrack(bone, times, rotations, positions), file, path);
    }

    /// <summary>
    /// Gives null when the state has no "events" and an empty list for an empty array. Event times
    /// are not compared with the clip's length here.
    /// </summary>
    private static List<AnimationEvent>? Events(JsonElement state, string file, string path)
    {
        if (!state.TryGetProperty("events", out var es)) return null;
        if (es.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, $"{path}.events", "expected an array of { \"time\", \"call\" }");
        var list = new List<AnimationEvent>();
        var i = 0;
        foreach (var e in es.EnumerateArray())
        {
            var ep = $"{path}.events[{i++}]";
            CheckKeys(e, EventKeys, file, ep, "event");
            list.Add(new AnimationEvent(Number(e, "time", file, ep, required: true), String(e, "call", file, ep, required: true)!));
        }
        return list;
    }

    /// <summary>
    /// Gives null for a missing property, which marks the track as not driving that channel;
    /// Animator.Sample relies on this to leave the channel at its rest value. [[0, 90, 0], [0, 0,
    /// 0]] gives two vectors in file order.
    /// </summary>
    private static Vector3[]? Vectors(JsonElement e, string key, string file, string path)
    {
        if (!e.TryGetProperty(key, out var a)) return null;
        if (a.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, $"{path}.{key}", "expected an array of [x, y, z]");
        var list = new Vector3[a.GetArrayLength()];
        var i = 0;
        foreach (var v in a.EnumerateArray())
        {
            var vp = $"{path}.{key}[{i}]";
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new LevelDataException(file, vp, "expected [x, y, z]");
            var f = new float[3];
            var j = 0;
            foreach (var n in v.EnumerateArray())
            {
                // A bad component is reported at the path of its vector, for example rotations[1],
                // without the position inside it.
                if (!LevelDataNumber.TryRead(n, out var x)) throw new LevelDataException(file, vp, $"expected {LevelDataNumber.Expected}");
                f[j++] = x;
            }
            list[i++] = new Vector3(f[0], f[1], f[2]);
        }
        return list;
    }

    /// <summary>
    /// Has to run before the other readers touch the element, since TryGetProperty throws an
    /// InvalidOperationException on anything but an object. Here a wrong kind becomes an error with
    /// a file and a path.
    /// </summary>
    private static void CheckKeys(JsonElement e, HashSet<string> keys, string file, string path, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, path, $"expected a {what} object");
        foreach (var p in e.EnumerateObject())
            if (!keys.Contains(p.Name)) throw new LevelDataException(file, $"{path}.{p.Name}", $"unknown {what} property '{p.Name}'");
    }

    /// <summary>
    /// "Optional" covers only a property that is absent. One that is present has to be a non-empty
    /// string, so null or "" fails even when the value is not required.
    /// </summary>
    private static string? String(JsonElement e, string key, string file, string path, bool required)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw new LevelDataException(file, $"{path}.{key}", "missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            throw new LevelDataException(file, $"{path}.{key}", "expected a non-empty text");
        return v.GetString();
    }

    /// <summary>
    /// An absent optional number gives 0. A caller that needs another default tests for the
    /// property first, as the state's "speed" does.
    /// </summary>
    private static float Number(JsonElement e, string key, string file, string path, bool required)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw new LevelDataException(file, $"{path}.{key}", "missing");
            return 0f;
        }
        if (!LevelDataNumber.TryRead(v, out var value)) throw new LevelDataException(file, $"{path}.{key}", $"expected {LevelDataNumber.Expected}");
        return value;
    }

    /// <summary>
    /// Accepts only the JSON literals; the text "true" and the number 1 both throw.
    /// </summary>
    private static bool Bool(JsonElement v, string file, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LevelDataException(file, path, "expected true or false"),
    };

    // The model types check their own rules (lengths, key order); their complaints are reported at the JSON path.
    private static T Guard<T>(Func<T> make, string file, string path)
    {
        // Catches ArgumentException and the types derived from it, such as
        // ArgumentOutOfRangeException. Other exceptions pass through unchanged.
        try { return make(); }
        catch (ArgumentException ex) { throw new LevelDataException(file, path, ex.Message); }
    }
}
