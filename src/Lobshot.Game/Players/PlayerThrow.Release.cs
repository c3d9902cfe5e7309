using System.Collections;
using System.Numerics;
using Lobshot.Game.Pickups;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

public sealed partial class PlayerThrow
{
    /// <summary>
    /// The release of the swipe that just ended, started by the aim pose when the throw move arrives: the item in hand
    /// leaves it with the swipe's velocity, and a booster throw is used up. Both are taken now, when the swipe ends, so
    /// a press that comes before the release puts its own item in the hand and cannot take this one.
    /// </summary>
    public IEnumerator Throw() => Release(rb, lastThrowVelocity);

    private IEnumerator Release(RigidBody? body, Vector3 velocity)
    {
        var item = body.Exists() ? body.SceneObject : null;
        if (item.Exists()) item.Transform.SetParent(null, keepWorldPose: true);

        readyToPickup = true;
        if (item.Exists())
        {
            var thrown = item.GetComponent<Throwable>();
            // Launched while the booster still counts this throw, so the last boosted throw is boosted too.
            thrown?.Throw(velocity, true);
            Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Throw);
            // The item goes back to the pool when its time is up; one that is not a pooled item is simply removed.
            if (thrown != null && Engine.GetSystem<ObjectPool>().IsSpawned(item)) thrown.ReturnToPoolAfter(ItemLifetime);
            else Destroy(item, ItemLifetime);
        }

        var booster = PlayerBooster.Instance;
        if (booster.isEnabled)
        {
            remainBoosterThrow--;
            if (remainBoosterThrow <= 0) booster.DisableBooster();
        }

        ThrowCount++;
        PlayerAnimation.Instance.Idle(IdleBlend);
        yield return null;
    }
}
