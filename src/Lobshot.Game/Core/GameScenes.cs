namespace Lobshot.Game.Core;

/// <summary>Scene indices of the level data.</summary>
public static class GameScenes
{
    public const int Boot = 0;
    public const int Game = 1;
}
