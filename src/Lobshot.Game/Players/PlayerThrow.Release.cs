using System.Collections;
using Lobshot.Game.Pickups;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

public sealed partial class PlayerThrow
{
    /// <summary>
    /// The release, started by the aim pose when the throw move arrives: the item in hand leaves it, a booster throw is
    /// used up, and the item flies with the last swipe's velocity. It reads the hand's item when it starts, not when
    /// the swipe ended.
    /// </summary>
    public IEnumerator Throw()
    {
        var body = rb;
        var item = body.Exists() ? body.SceneObject : null;
        if (item.Exists()) item.Transform.SetParent(null, keepWorldPose: true);

        var booster = PlayerBooster.Instance;
        if (booster.isEnabled)
        {
            remainBoosterThrow--;
            if (remainBoosterThrow <= 0) booster.DisableBooster();
        }

        readyToPickup = true;
        if (item.Exists())
        {
            var thrown = item.GetComponent<Throwable>();
            thrown?.Throw(lastThrowVelocity, true);
            Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Throw);
            // The item goes back to the pool when its time is up; one that is not a pooled item is simply removed.
            if (thrown != null && Engine.GetSystem<ObjectPool>().IsSpawned(item)) thrown.ReturnToPoolAfter(ItemLifetime);
            else Destroy(item, ItemLifetime);
        }
        ThrowCount++;
        PlayerAnimation.Instance.Idle(IdleBlend);
        yield return null;
    }
}
