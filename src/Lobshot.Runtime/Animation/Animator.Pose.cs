using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Animation;

// The per-frame pass: advance the states, take a waiting request, sample, blend and write the bones.
public sealed partial class Animator
{
    // Frame times summed in floats fall a hair short of the duration; a fade that close is over.
    private const float FadeTolerance = 1e-4f;

    /// <summary>
    /// A slot is null when the controller's bone was not found; the slot stays so that the indices
    /// still match the controller's.
    /// </summary>
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    /// <summary>
    /// The pose arrays hold the current state and, after blending, the pose shown. The source
    /// arrays hold the state being faded out, or a frozen blend.
    /// </summary>
    private Quaternion[] _poseRotation = Array.Empty<Quaternion>();
    private Vector3[] _posePosition = Array.Empty<Vector3>();
    private Quaternion[] _sourceRotation = Array.Empty<Quaternion>();
    private Vector3[] _sourcePosition = Array.Empty<Vector3>();
    private bool _bound;

    /// <summary>Number of controller bones found below the animator's object.</summary>
    public int BoundBoneCount
    {
        get
        {
            var n = 0;
            foreach (var b in _bones) if (b != null) n++;
            return n;
        }
    }

    /// <summary>Finds the bones again and takes their current local pose as the rest pose.</summary>
    public void Rebind()
    {
        Unbind();
        Bind();
    }

    private void Unbind() => _bound = false;

    // The pose buffers are made with the animator, so a character first switched on mid-round (an enemy let out of
    // the reserve) binds without allocating; the rest pose is still read at the first bind.
    internal override void OnBuilt()
    {
        EnsureParameters();
        if (_controller != null) EnsurePoseBuffers(_controller.Bones.Count);
    }

    private void EnsurePoseBuffers(int n)
    {
        if (_bones.Length == n) return;
        _bones = new Transform?[n];
        _restRotation = new Quaternion[n];
        _restPosition = new Vector3[n];
        _poseRotation = new Quaternion[n];
        _posePosition = new Vector3[n];
        _sourceRotation = new Quaternion[n];
        _sourcePosition = new Vector3[n];
    }

    private void Bind()
    {
        _bound = true;
        var names = _controller!.Bones;
        var n = names.Count;
        EnsurePoseBuffers(n);
        // As fresh as when the buffers were made: a rebind or a buffer made at build starts from zeros too.
        Array.Clear(_bones);
        Array.Clear(_restRotation);
        Array.Clear(_restPosition);
        Array.Clear(_poseRotation);
        Array.Clear(_posePosition);
        Array.Clear(_sourceRotation);
        Array.Clear(_sourcePosition);
        List<string>? missing = null;
        for (var i = 0; i < n; i++)
        {
            var bone = Transform.SceneObject.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
            _bones[i] = bone;
            _poseRotation[i] = _sourceRotation[i] = Quaternion.Identity;
            if (bone == null) { (missing ??= new()).Add(names[i]); continue; }
            _restRotation[i] = bone.LocalRotation;
            _restPosition[i] = bone.LocalPosition;
        }
        if (missing != null)
            WarnOnce("bones", $"{this}: no bone {string.Join(", ", missing)} below the object; those tracks are skipped.");
    }

    /// <summary>One animation pass (called by <see cref="AnimationSystem"/>).</summary>
    internal void Process(float dt)
    {
        var c = _controller;
        if (c == null) return;
        EnsureParameters();
        if (!_bound) Bind();

        if (_current < 0)
        {
            // The first pass starts in the requested state, or the default one; there is nothing to fade from.
            _current = _pending >= 0 ? _pending : c.DefaultStateIndex;
            _currentTime = _pending >= 0 ? _pendingStart * c.States[_current].Clip.Length : 0f;
            _pending = -1;
            _eventsFrom = _currentTime - EventEpsilon;
        }
        else
        {
            // State times keep growing past the clip's length; Sample wraps or limits them through
            // LocalTime. SendEvents needs the unwrapped value to count cycles.
            _currentTime += dt * Rate(_current);
            if (_inTransition)
            {
                if (!_sourceFrozen) _sourceTime += dt * Rate(_source);
                _fadeElapsed += dt;
                // A finished fade ends before a request is taken, so a request arriving in this
                // pass fades from the live state and not from a frozen blend.
                if (_fadeElapsed >= _fadeDuration - FadeTolerance) EndTransition();
            }
            // Taken after the times have advanced, so the new state is first sampled exactly at
            // its requested start. A new fade has weight 0 in this pass and still shows the source
            // pose.
            if (_pending >= 0) TakeRequest();
        }

        Sample(_current, _currentTime, _poseRotation, _posePosition);
        if (_inTransition)
        {
            if (!_sourceFrozen) Sample(_source, _sourceTime, _sourceRotation, _sourcePosition);
            var w = TransitionWeight;
            for (var i = 0; i < _poseRotation.Length; i++)
            {
                // With 0.1 s gone of a 0.4 s fade the weight is 0.25: a quarter of the way from
                // the source to the current state.
                _poseRotation[i] = Quaternion.Slerp(_sourceRotation[i], _poseRotation[i], w);
                _posePosition[i] = Vector3.Lerp(_sourcePosition[i], _posePosition[i], w);
            }
        }
        _clipCount = _inTransition ? 2 : 1;
        Write();
        SendEvents();
    }

    private void TakeRequest()
    {
        var target = _pending;
        _pending = -1;
        var clip = _controller!.States[target].Clip;
        // Leaves the time, the event mark and a running fade untouched, so repeating the same
        // CrossFade every frame does no harm.
        if (target == _current && !_pendingRestart) return;
        _eventsFrom = _pendingStart * clip.Length - EventEpsilon;
        if (_pendingFade <= 0f)
        {
            EndTransition();
            _current = target;
            _currentTime = _pendingStart * clip.Length;
            return;
        }
        // The pose arrays still hold the blend of the last pass, because this runs before Sample
        // overwrites them.
        if (_inTransition)
        {
            // Interrupting a fade: fade out of the blended pose as it stands, frozen.
            Array.Copy(_poseRotation, _sourceRotation, _poseRotation.Length);
            Array.Copy(_posePosition, _sourcePosition, _posePosition.Length);
            _sourceFrozen = true;
            _source = -1;
        }
        else
        {
            _source = _current;
            _sourceTime = _currentTime;
            _sourceFrozen = false;
        }
        _current = target;
        _currentTime = _pendingStart * clip.Length;
        _inTransition = true;
        _fadeElapsed = 0f;
        _fadeDuration = _pendingFade;
    }

    private void EndTransition()
    {
        _inTransition = false;
        _source = -1;
        _sourceFrozen = false;
    }

    /// <summary>
    /// Multiplies the state's rate, the animator's and, if set, the parameter: 1.5 * 2 * 0.5 gives
    /// 1.5. Nothing is clamped, so 0 holds the time and a negative rate runs it backwards.
    /// </summary>
    private float Rate(int state)
    {
        var s = _controller!.States[state];
        var rate = s.Speed * Speed;
        if (s.SpeedParameterIndex >= 0) rate *= _parameters[s.SpeedParameterIndex];
        return rate;
    }

    private void Sample(int state, float time, Quaternion[] rotations, Vector3[] positions)
    {
        // Tracks may cover only some bones. Resetting all slots first keeps the rest at zero
        // offset instead of leaving values from another state.
        Array.Fill(rotations, Quaternion.Identity);
        Array.Clear(positions);
        var clip = _controller!.States[state].Clip;
        var map = _controller.TrackBones(state);
        var t = clip.LocalTime(time);
        var tracks = clip.Tracks;
        for (var k = 0; k < tracks.Count; k++)
        {
            var track = tracks[k];
            var b = map[k];
            if (track.Rotations != null) rotations[b] = track.SampleRotation(t, clip.Loop, clip.Smooth);
            if (track.Positions != null) positions[b] = track.SamplePosition(t, clip.Loop, clip.Smooth);
        }
    }

    private void Write()
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null || !bone.SceneObject.IsAlive) continue;
            // The clip's rotation is the right-hand factor, so it turns the bone in its rest-pose
            // axes, while the position offset is added in the parent's space.
            bone.SetLocalPositionAndRotation(_restPosition[i] + _posePosition[i], _restRotation[i] * _poseRotation[i]);
        }
    }
}
