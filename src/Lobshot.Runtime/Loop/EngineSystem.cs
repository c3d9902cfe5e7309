using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Loop;

/// <summary>
/// A facility that lives beside the scene (physics, navigation, tweens, animation, UI, audio) and takes part in the
/// frame at fixed points. Created on first use through <see cref="Engine.GetSystem{T}"/>; systems with a lower
/// <see cref="Order"/> run first at every point.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public Engine Engine { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Right after the clock advanced, before any first-frame step or hook: input the host fed for this frame
    /// is read here (UI hit testing, so the game's hooks already know whether a press landed on the interface).</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>After the component per-step hooks: the physics step itself, then its contact and trigger events.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After per-frame hooks, sequences and delayed calls (tweens advance here).</summary>
    protected internal virtual void FrameUpdate(float dt) { }

    /// <summary>After late hooks (animation sampling, IK, camera follow).</summary>
    protected internal virtual void LateFrameUpdate(float dt) { }

    /// <summary>At the end of the frame, after destroys were applied.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>An object's layer changed.</summary>
    protected internal virtual void LayerChanged(SceneObject obj) { }

    /// <summary>The old scene's objects were destroyed; the next scene is about to be built.</summary>
    protected internal virtual void SceneUnloaded() { }

    public virtual void Dispose() { }
}
