using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// Poses the skeletons of one engine in the late part of the frame, after the late hooks: every enabled
/// <see cref="Animator"/> advances, samples and blends its clips onto its bones, then every enabled <see cref="ArmIk"/>
/// bends its arm towards its target on top of that pose. Components join on enable and leave on disable.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<ArmIk> _arms = new();

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(ArmIk ik)
    {
        if (!_arms.Contains(ik)) _arms.Add(ik);
    }

    internal void Remove(ArmIk ik) => _arms.Remove(ik);

    protected internal override void LateFrameUpdate(float dt)
    {
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Process(dt); }
            catch (Exception ex) { Engine.ReportException(ex, a); }
        }
        for (var i = 0; i < _arms.Count; i++)
        {
            var ik = _arms[i];
            if (!ik.IsActiveAndEnabled) continue;
            try { ik.Solve(); }
            catch (Exception ex) { Engine.ReportException(ex, ik); }
        }
    }

    public override void Dispose()
    {
        _animators.Clear();
        _arms.Clear();
    }
}
