using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

public static class TransformDeepChildExtension
{
    /// <summary>The shallowest transform named <paramref name="aName"/> at or below <paramref name="aParent"/> (the
    /// first in sibling order among equally deep ones), or null. Breadth first, so a child wins over a grandchild.</summary>
    public static Transform? FindDeepChild(this Transform aParent, string aName)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(aParent);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c.SceneObject.Name == aName) return c;
            foreach (var child in c.Children) queue.Enqueue(child);
        }
        return null;
    }
}
