using System.Runtime.CompilerServices;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// A side of a level that the round's set-up starts on the scene's first frame: the enemies and then the first
/// passer-by on an enemy level, the boss on a boss level. Each registers itself on creation, and
/// <see cref="GameplayManager"/> starts those of the level's type in their order without depending on any of them.
/// </summary>
public interface ILevelSide
{
    GameTypeEnum LevelType { get; }

    /// <summary>Lower starts first (the enemies are placed before the first passer-by sets off).</summary>
    int StartOrder { get; }

    void StartSide();
}

/// <summary>The level sides of each engine (held per engine, so a finished engine's sides go with it).</summary>
public static class LevelSides
{
    private static readonly ConditionalWeakTable<Engine, List<ILevelSide>> Sides = new();

    internal static void Register(ILevelSide side)
    {
        if (side is not Component c) return;
        var list = Sides.GetOrCreateValue(c.Engine);
        list.RemoveAll(s => s is not Component other || !other.Exists());
        list.Add(side);
    }

    /// <summary>Starts every registered side of this level type of the running engine, in start order.</summary>
    public static void Start(GameTypeEnum type)
    {
        if (Engine.Current is not { } engine || !Sides.TryGetValue(engine, out var list)) return;
        var due = list.Where(s => s.LevelType == type && s is Component c && c.Exists()).OrderBy(s => s.StartOrder).ToList();
        foreach (var side in due) side.StartSide();
    }
}
