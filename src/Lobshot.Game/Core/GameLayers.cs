namespace Lobshot.Game.Core;

/// <summary>The layers code looks up by name; the project's layer list must hold them (a test checks the shipped one).</summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string Booster = "Booster";

    /// <summary>Dead enemies and the fallen boss, so nothing hits them any more.</summary>
    public const string DeadEnemy = "Dead_Enemy";

    /// <summary>The area a swipe must start on.</summary>
    public const string ThrowStart = "ThrowStart";
}
