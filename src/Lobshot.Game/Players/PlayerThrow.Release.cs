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
    public IEnumerator Throw() => TakeRelease().Start(rb, lastThrowVelocity);

    // Releases are reused: one waits in the aim pose while the one before it finishes, so a few cover every swipe.
    // One that never ran to its end (its sequence stopped) stays taken; past the few kept, a new one is not kept.
    private const int KeptReleases = 4;
    private readonly List<ReleaseRun> _releases = new(KeptReleases);

    private ReleaseRun TakeRelease()
    {
        foreach (var r in _releases)
            if (!r.InUse) return r;
        var made = new ReleaseRun(this);
        if (_releases.Count < KeptReleases) _releases.Add(made);
        return made;
    }

    /// <summary>One swipe's release: the item and velocity taken when the swipe ended, let go when the aim pose
    /// starts it, then a frame's wait before it counts as done.</summary>
    private sealed class ReleaseRun : IEnumerator
    {
        private readonly PlayerThrow _owner;
        private RigidBody? _body;
        private Vector3 _velocity;
        private int _step;

        public ReleaseRun(PlayerThrow owner) => _owner = owner;

        /// <summary>From <see cref="Start"/> until its frame's wait is over.</summary>
        public bool InUse { get; private set; }

        public object? Current => null;

        public ReleaseRun Start(RigidBody? body, Vector3 velocity)
        {
            _body = body;
            _velocity = velocity;
            _step = 0;
            InUse = true;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                var body = _body;
                _body = null;
                try
                {
                    _owner.Release(body, _velocity);
                }
                catch
                {
                    InUse = false;
                    throw;
                }
                return true;
            }
            InUse = false;
            return false;
        }

        public void Reset() => _step = 0;
    }

    private void Release(RigidBody? body, Vector3 velocity)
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
    }
}
