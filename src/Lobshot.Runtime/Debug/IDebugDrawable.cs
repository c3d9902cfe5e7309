namespace Lobshot.Runtime.Debug;

/// <summary>Opt-in: a component that outlines itself in the debug view. Called in the late step of every frame
/// while the view is on (only then), on active and enabled components; draw with <see cref="DebugDraw"/>.</summary>
public interface IDebugDrawable
{
    void OnDebugDraw();
}
