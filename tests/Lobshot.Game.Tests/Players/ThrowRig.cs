using Lobshot.Game.Players;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Players;

/// <summary>The game's own camera, throw-start area, player and item templates in an otherwise empty scene.</summary>
internal sealed class ThrowRig : IDisposable
{
    public ThrowRig(bool startRound = true)
    {
        W = new PlayerWorld(withAssets: true);
        Camera = W.Spawn("MainCamera");
        Character = W.Spawn("Player");
        // Past the throw control's start-up reset (0.8 s), as a player's first tap always is.
        W.Advance(1f);
        if (startRound) W.StartRound().Step();
    }

    public PlayerWorld W { get; }
    public SceneObject Camera { get; }
    public SceneObject Character { get; }

    public PlayerThrow Throw => PlayerThrow.Instance;
    public IKMouseLook Aim => IKMouseLook.Instance;
    public Player Player => Player.Instance;

    /// <summary>The item in the hand anchor, if any.</summary>
    public SceneObject? ItemInHand
    {
        get
        {
            var anchor = Throw.rightPickupPosition!;
            return anchor.ChildCount > 0 ? anchor.GetChild(anchor.ChildCount - 1).SceneObject : null;
        }
    }

    /// <summary>The items the throws brought out: not those the round made ahead and still keeps put away.</summary>
    public List<Throwable> Items() =>
        W.Engine.FindAll<Throwable>(includeInactive: true).Where(t => t.Spawns > 0 || t.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>A whole swipe: down, a few frames of drag, up.</summary>
    public ThrowRig Swipe(float x0, float y0, float x1, float y1, int dragFrames = 6)
    {
        W.Press(x0, y0);
        for (var i = 1; i <= dragFrames; i++) W.Drag(x0 + (x1 - x0) * i / dragFrames, y0 + (y1 - y0) * i / dragFrames);
        W.Release(x1, y1);
        return this;
    }

    public void Dispose() => W.Dispose();
}
