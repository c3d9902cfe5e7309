using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Players;
using Lobshot.Game.Combat;
using Lobshot.Game.Tests.Core;
using Lobshot.Testing;

namespace Lobshot.Game.Tests.Players;

/// <summary>
/// A small headless scene built in code: the round services, and a player character with its health bar. Stepped
/// by hand at 60 frames a second.
/// </summary>
internal sealed class PlayerWorld : SteppedWorld<PlayerWorld>
{
    /// <param name="withAssets">Load the game's level data so its templates can be instantiated (the scene stays empty).</param>
    public PlayerWorld(bool withAssets = false) : base(withAssets ? GameRun.ShippedData.Value : null)
    {
        var services = Engine.CreateObject("Services");
        Events = Engine.CreateObject("GameEvents", services.Transform).AddComponent<GameEvents>();
        Engine.CreateObject("GameFlowService", services.Transform).AddComponent<GameFlowService>().gameEvents = Events;
        Gameplay = Engine.CreateObject("GameplayManager", services.Transform).AddComponent<GameplayManager>();
    }

    public GameEvents Events { get; }
    public GameplayManager Gameplay { get; }

    /// <summary>A character with a health component and a bar: canvas → fill (a coloured fixture).</summary>
    public DamageController AddHealth(string name, bool isPlayer, int health = 100, int maxHealth = 100)
    {
        var obj = Engine.CreateObject(name);
        if (isPlayer)
        {
            obj.Tag = Player.PlayerTag;
            obj.AddComponent<Player>();
        }
        var canvas = Engine.CreateObject("HealthBar", obj.Transform);
        var fill = Engine.CreateObject("Fill", canvas.Transform);
        fill.AddComponent<ColorFixture>().Color = DamageController.HealthyColor;
        var dc = obj.AddComponent<DamageController>();
        dc.isPlayer = isPlayer;
        dc.health = health;
        dc.maxHealth = maxHealth;
        dc.uiCanvas = canvas.Transform;
        dc.uiHealthProgress = fill.Transform;
        return dc;
    }

    /// <summary>The pointer goes down at a viewport point and the frame runs.</summary>
    public PlayerWorld Press(float x, float y)
    {
        Engine.Input.PointerDown(Engine.Input.ViewportToScreen(new Vector2(x, y)));
        return Step();
    }

    public PlayerWorld Drag(float x, float y)
    {
        Engine.Input.PointerMove(Engine.Input.ViewportToScreen(new Vector2(x, y)));
        return Step();
    }

    public PlayerWorld Release(float x, float y)
    {
        Engine.Input.PointerUp(Engine.Input.ViewportToScreen(new Vector2(x, y)));
        return Step();
    }

    public SceneObject Spawn(string template) => Engine.Instantiate(Engine.GetTemplate(template));

    public PlayerWorld StartRound()
    {
        Gameplay.StartGame();
        return this;
    }
}

/// <summary>Stands in for a UI image: something coloured that tweens can drive.</summary>
public sealed class ColorFixture : Component, IColorTarget
{
    public Color Color { get; set; }
}

internal static class ColorAssert
{
    public static void Near(Color expected, Color actual, float tolerance = 1e-3f)
    {
        var d = new Vector4(expected.R - actual.R, expected.G - actual.G, expected.B - actual.B, expected.A - actual.A);
        Assert.True(d.Length() <= tolerance, $"expected {expected}, got {actual}");
    }
}
