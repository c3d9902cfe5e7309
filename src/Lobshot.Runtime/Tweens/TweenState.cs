using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tweens;

/// <summary>
/// The data of one tween. Instances are pooled by <see cref="TweenSystem"/>; the <see cref="Version"/> changes when a
/// tween ends, so a <see cref="Tween"/> handle kept after that no longer reaches the reused instance.
/// </summary>
internal sealed class TweenState
{
    public TweenSystem System = null!;
    public int Version;
    public bool Done;
    public bool Started;

    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public IColorTarget? ColorTarget;
    public Delegate? Getter;
    public Delegate? Setter;

    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public Vector3 Point;
    public Vector3 Up;
    public float HalfWaves;
    public float Elasticity;

    public float StartTime;
    public float Delay;
    public float Duration;
    public int Loops;
    public LoopType LoopType;
    public Ease Ease;
    public bool IgnoreTimeScale;
    public Action? Completed;

    public void Reset()
    {
        Done = false;
        Started = false;
        Target = null;
        Transform = null;
        ColorTarget = null;
        Getter = null;
        Setter = null;
        Completed = null;
        From = To = default;
        FromRotation = ToRotation = Quaternion.Identity;
        Point = default;
        Up = Vector3.UnitY;
        HalfWaves = 0;
        Elasticity = 1;
        Delay = 0;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = TweenSystem.DefaultEase;
        IgnoreTimeScale = false;
    }
}
