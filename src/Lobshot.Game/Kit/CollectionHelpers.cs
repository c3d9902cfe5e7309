namespace Lobshot.Game.Kit;

public static class CollectionHelpers
{
    /// <summary>
    /// A new list of <paramref name="elementsCount"/> elements in random order (all of them when there are fewer),
    /// drawn from the engine's seeded random source so a run with the same seed picks the same ones. The input is not
    /// changed; an element that occurs twice in it can occur twice in the result.
    /// </summary>
    public static List<T> GetRandomElements<T>(this IEnumerable<T> list, int elementsCount)
    {
        var random = Lobshot.Runtime.Loop.Engine.Current?.Random;
        var keyed = list.Select(x => (Key: random?.NewUuid() ?? Guid.NewGuid(), Item: x)).ToList();
        keyed.Sort((a, b) => a.Key.CompareTo(b.Key));
        var result = new List<T>(Math.Min(Math.Max(0, elementsCount), keyed.Count));
        for (var i = 0; i < keyed.Count && i < elementsCount; i++) result.Add(keyed[i].Item);
        return result;
    }
}
