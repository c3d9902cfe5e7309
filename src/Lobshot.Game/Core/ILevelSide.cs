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

/// <summary>The level sides of the stepping engine.</summary>
public static class LevelSides
{
    [ThreadStatic] private static List<ILevelSide>? _sides;

    internal static void Register(ILevelSide side)
    {
        _sides ??= new List<ILevelSide>();
        _sides.RemoveAll(s => s is not Component c || !c.Exists());
        _sides.Add(side);
    }

    /// <summary>Starts every registered side of this level type that belongs to the running engine, in start order.</summary>
    public static void Start(GameTypeEnum type)
    {
        if (_sides == null) return;
        var due = _sides.Where(s => s.LevelType == type && s is Component c && c.Exists() && ReferenceEquals(c.Engine, Engine.Current))
            .OrderBy(s => s.StartOrder).ToList();
        foreach (var side in due) side.StartSide();
    }
}
