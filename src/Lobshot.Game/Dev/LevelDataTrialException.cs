namespace Lobshot.Game.Dev;

/// <summary>Level data that loaded but made the game throw while it ran.</summary>
public sealed class LevelDataTrialException(string message) : Exception(message);
