using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Data;

/// <summary>One build of descriptions into scene objects: maps every description node to the object made from it.</summary>
public sealed class BuildContext
{
    internal readonly Dictionary<ObjectDescription, SceneObject> Built = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Component Target, FieldDescription Field, BuildContext Ctx)> DeferredReferences = new();

    internal BuildContext(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public LevelData LevelData => Engine.LevelData;

    /// <summary>Template instances inside this build get a context of their own (their paths are their own).</summary>
    internal BuildContext? Outer { get; init; }

    internal object? Resolve(ObjectRef r, Type fieldType)
    {
        if (!Built.TryGetValue(r.Anchor, out var obj)) return null;
        if (r.Remainder != null)
        {
            var t = obj.Transform.Find(r.Remainder);
            if (t == null)
            {
                Engine.Log.Warning($"{r.Anchor.File}: reference '{r.Anchor.Name}/{r.Remainder}' found nothing");
                return null;
            }
            obj = t.SceneObject;
        }
        if (fieldType == typeof(SceneObject)) return obj;
        if (fieldType == typeof(Transform)) return obj.Transform;
        var type = r.ComponentType ?? fieldType;
        return obj.GetComponent(type);
    }
}
