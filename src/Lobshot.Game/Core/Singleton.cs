using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// A component of which one may exist per scene. The first one created registers itself; any later one removes its
/// whole scene object on creation. <see cref="Instance"/> creates the instance on a new, empty object when none is
/// registered, so it never yields nothing. Ask for it on or after the first frame, never in an on-create step.
/// A derived class that extends the on-create step calls the base first and stops when the component is no longer
/// alive (it was the duplicate).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var existing = InstanceSlot<T>.Get();
            if (existing != null) return existing;
            var engine = Engine.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running engine.");
            var created = engine.CreateObject(typeof(T).Name).AddComponent<T>();
            // Some derived classes (SaveData) do not register themselves on creation.
            InstanceSlot<T>.Set(created);
            return created;
        }
    }

    /// <summary>True when an instance is registered; unlike <see cref="Instance"/> it never creates one.</summary>
    public static bool HasInstance => InstanceSlot<T>.IsPresent;

    protected override void OnCreate()
    {
        if (InstanceSlot<T>.IsPresent)
        {
            Destroy(SceneObject);
            return;
        }
        InstanceSlot<T>.Set((T)this);
    }
}
