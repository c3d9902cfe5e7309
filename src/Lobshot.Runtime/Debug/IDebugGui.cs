namespace Lobshot.Runtime.Debug;

/// <summary>Opt-in: a component that draws on the debug GUI. Called every frame in the debug GUI pass (after the UI
/// layout, on active and enabled components, in scene order); call <see cref="DebugGui"/> from it.</summary>
public interface IDebugGui
{
    void OnDebugGui();
}
