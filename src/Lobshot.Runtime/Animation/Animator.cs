using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// The animation controller of one character: plays the states of its <see cref="Controller"/> on the bones found by
/// name below its object, cross-fading between them. Requests (<see cref="CrossFade"/>, <see cref="Play(string)"/>) take
/// effect at the next animation pass of the frame (after the late hooks); until then <see cref="GetCurrentStateName"/>
/// already names the requested state, while <see cref="GetCurrentClipCount"/> and <see cref="IsInTransition"/> describe
/// the pose being shown. A disabled animator freezes its pose and plays nothing. Clip rotations apply on top of each
/// bone's rest pose, taken from the bones when the animator first binds to them.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _parameters = Array.Empty<float>();
    private HashSet<string>? _warned;

    // The state being played (and faded into), and the one being faded out of.
    private int _current = -1;
    private float _currentTime;
    private int _source = -1;
    private float _sourceTime;
    private bool _sourceFrozen;
    private bool _inTransition;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _clipCount;

    // A request waiting for the next animation pass.
    private int _pending = -1;
    private float _pendingFade;
    private float _pendingStart;
    private bool _pendingRestart;

    /// <summary>The states and clips; set from level data by name (see <see cref="AnimationFiles"/>) or in code.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _parameters = Array.Empty<float>();
            _current = _source = _pending = -1;
            _inTransition = false;
            _clipCount = 0;
            Unbind();
        }
    }

    /// <summary>Playback rate of every state, on top of each state's own rate.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Fades to <paramref name="state"/> over <paramref name="duration"/> seconds of scaled time, starting it
    /// from its beginning. Asking for the state already playing (or already being faded into) changes nothing.</summary>
    public void CrossFade(string state, float duration) => Request(state, duration, 0f, restart: false);

    /// <summary>Switches to the state at once, without a fade (nothing changes if it is playing already).</summary>
    public void Play(string state) => Request(state, 0f, 0f, restart: false);

    /// <summary>Switches at once and starts at a fraction 0..1 of the clip, even when the state is playing already.</summary>
    public void Play(string state, float normalizedTime) => Request(state, 0f, normalizedTime, restart: true);

    public bool HasState(string state) => _controller != null && _controller.StateIndex(state) >= 0;

    public void SetFloat(string name, float value)
    {
        var i = ParameterSlot(name);
        if (i >= 0) _parameters[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = ParameterSlot(name);
        return i >= 0 ? _parameters[i] : 0f;
    }

    /// <summary>The requested state if a request is waiting, else the state playing; empty without a controller.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        if (_controller == null) return "";
        var i = _pending >= 0 ? _pending : _current >= 0 ? _current : _controller.DefaultStateIndex;
        return _controller.States[i].Name;
    }

    /// <summary>True while the pose shown is a blend of two states.</summary>
    public bool IsInTransition(int layer = 0) => _inTransition;

    /// <summary>The clips in the pose shown on the base layer: 1 outside a blend, 2 during one, 0 before the first pass.</summary>
    public int GetCurrentClipCount(int layer = 0) => _clipCount;

    /// <summary>How far the fade has come, 0..1 (1 when no fade runs): the weight of the state faded into.</summary>
    public float TransitionWeight => _inTransition && _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;

    /// <summary>Seconds played of the current state's clip (not wrapped), and that as a fraction of the clip.</summary>
    public float CurrentStateTime => _currentTime;

    public float GetCurrentNormalizedTime() =>
        _controller != null && _current >= 0 ? _currentTime / _controller.States[_current].Clip.Length : 0f;

    protected internal override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable() => Engine.FindSystem<AnimationSystem>()?.Remove(this);

    private void Request(string state, float fade, float normalizedStart, bool restart)
    {
        if (_controller == null) { WarnOnce("no-controller", $"{this}: no controller, so '{state}' cannot play."); return; }
        var i = _controller.StateIndex(state);
        if (i < 0) { WarnOnce("state:" + state, $"{this}: controller '{_controller.Name}' has no state '{state}'."); return; }
        _pending = i;
        _pendingFade = MathF.Max(0f, fade);
        _pendingStart = normalizedStart;
        _pendingRestart = restart;
    }

    private int ParameterSlot(string name)
    {
        if (_controller == null) return -1;
        EnsureParameters();
        var i = _controller.ParameterIndex(name);
        if (i < 0) WarnOnce("param:" + name, $"{this}: controller '{_controller.Name}' has no parameter '{name}'.");
        return i;
    }

    private void EnsureParameters()
    {
        if (_controller == null || _parameters.Length == _controller.ParameterNames.Count) return;
        _parameters = new float[_controller.ParameterNames.Count];
        for (var i = 0; i < _parameters.Length; i++) _parameters[i] = _controller.ParameterDefaults[i];
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Engine.Log.Warning(message);
    }
}
