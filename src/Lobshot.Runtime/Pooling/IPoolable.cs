namespace Lobshot.Runtime.Pooling;

/// <summary>
/// Opt-in pool hook for components of pooled objects. <see cref="OnSpawned"/> runs after the object was placed and
/// activated (for a new instance, after its on-create steps; its first frame comes later); <see cref="OnDespawned"/>
/// runs before it is deactivated and put away. Every component below the pooled root is told, inactive children too.
/// </summary>
public interface IPoolable
{
    void OnSpawned();

    void OnDespawned();
}
