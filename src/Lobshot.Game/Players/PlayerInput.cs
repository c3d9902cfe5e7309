using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>Publishes the movement direction every frame to whatever the level attaches; the game itself does not listen.</summary>
public sealed class PlayerInput : Component
{
    public enum InputType
    {
        Joystick = 0,
        Swipe = 1,
    }

    public delegate void GetDir(Vector3 dir);

    /// <summary>The declared input kind; nothing reads it.</summary>
    public InputType currentInputType;

    public event GetDir? OnPlayerInput;

    public bool HasSubscribers => OnPlayerInput != null;

    internal void Raise(Vector3 dir) => OnPlayerInput?.Invoke(dir);
}
