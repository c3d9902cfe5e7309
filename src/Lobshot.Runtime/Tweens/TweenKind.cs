namespace Lobshot.Runtime.Tweens;

/// <summary>What a tween drives; picks the read and write of <see cref="TweenSystem"/>.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionY,
    LocalPositionY,
    Rotation,
    LocalRotation,
    LookAt,
    LocalScale,
    PunchScale,
    Color,
    Float,
    Vector2,
    Vector3,
    CustomColor,
}
