using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Pooling;

/// <summary>The <see cref="ObjectPool"/> of the engine that is stepping, for game code that reaches it class-wide.</summary>
public static class Pool
{
    public static ObjectPool Current =>
        (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).GetSystem<ObjectPool>();

    public static SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.Spawn(template, position, rotation, parent);

    public static void Despawn(SceneObject obj) => obj.Engine.GetSystem<ObjectPool>().Despawn(obj);
}
