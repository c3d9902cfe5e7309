namespace Lobshot.Game;

/// <summary>Marks the game assembly (its component classes are the ones level data may name).</summary>
public static class GameAssembly;
