namespace Lobshot.Runtime.Debug;

public enum DebugShapeKind : byte
{
    /// <summary>From <c>A</c> to <c>B</c>.</summary>
    Line,

    /// <summary>Edges of a box centred at <c>A</c>, full size <c>B</c>, turned by <c>Rotation</c>.</summary>
    WireBox,

    /// <summary>A filled box like <see cref="WireBox"/>.</summary>
    SolidBox,

    /// <summary>A circle at <c>A</c> of <c>Radius</c> whose plane faces <c>B</c> (its normal, unit length).</summary>
    Circle,

    /// <summary>A wire sphere at <c>A</c> of <c>Radius</c>.</summary>
    Sphere,
}
