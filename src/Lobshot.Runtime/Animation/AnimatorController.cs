namespace Lobshot.Runtime.Animation;

/// <summary>
/// The states, clips and float parameters one kind of character animates with; shared by every
/// <see cref="Animator"/> that uses it, never changed after it is made. Made in code or read from level data
/// (see <see cref="AnimationFiles"/>).
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<string> _bones = new();
    private readonly List<int[]> _trackBones = new();

    public AnimatorController(string name, IReadOnlyList<AnimatorState> states, IReadOnlyDictionary<string, float>? parameters = null,
        string? defaultState = null)
    {
        if (states.Count == 0) throw new ArgumentException($"Controller '{name}' has no states.");
        Name = name;
        States = states;
        var names = new List<string>();
        var defaults = new List<float>();
        if (parameters != null)
            foreach (var (p, v) in parameters)
            {
                _parameterIndex[p] = names.Count;
                names.Add(p);
                defaults.Add(v);
            }
        ParameterNames = names;
        ParameterDefaults = defaults;

        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!_stateIndex.TryAdd(s.Name, i)) throw new ArgumentException($"Controller '{name}' has two states named '{s.Name}'.");
            if (s.SpeedParameter != null)
            {
                if (!_parameterIndex.TryGetValue(s.SpeedParameter, out var pi))
                    throw new ArgumentException($"State '{s.Name}' scales by the parameter '{s.SpeedParameter}', which controller '{name}' does not declare.");
                s.SpeedParameterIndex = pi;
            }
            var tracks = s.Clip.Tracks;
            var map = new int[tracks.Count];
            for (var k = 0; k < tracks.Count; k++)
            {
                if (!boneIndex.TryGetValue(tracks[k].Bone, out var bi))
                {
                    bi = _bones.Count;
                    boneIndex[tracks[k].Bone] = bi;
                    _bones.Add(tracks[k].Bone);
                }
                map[k] = bi;
            }
            _trackBones.Add(map);
        }
        if (defaultState != null && !_stateIndex.ContainsKey(defaultState))
            throw new ArgumentException($"Controller '{name}' has no state '{defaultState}' to start in.");
        DefaultStateIndex = defaultState != null ? _stateIndex[defaultState] : 0;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<string> ParameterNames { get; }
    public IReadOnlyList<float> ParameterDefaults { get; }

    /// <summary>Every bone any clip of the controller moves, in a fixed order.</summary>
    public IReadOnlyList<string> Bones => _bones;

    public int DefaultStateIndex { get; }

    /// <summary>For each track of the state's clip, the index of its bone in <see cref="Bones"/>.</summary>
    internal int[] TrackBones(int stateIndex) => _trackBones[stateIndex];

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;
}
