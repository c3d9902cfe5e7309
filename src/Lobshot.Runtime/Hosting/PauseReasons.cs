namespace Lobshot.Runtime.Hosting;

/// <summary>Why the game is paused; the game stays paused while any reason holds.</summary>
[Flags]
public enum PauseReasons
{
    None = 0,

    /// <summary>The window is minimised or lost focus (or a script said so).</summary>
    Background = 1,

    /// <summary>The player opened the pause menu.</summary>
    Menu = 2,
}
