using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Players;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Bosses;

public sealed partial class Boss
{
    private readonly List<Collider> _layerScratch = new();

    /// <summary>
    /// The end of the fight: the boss falls as a ragdoll, every minion it ever spawned bursts (also those that burst
    /// already, so their coins fly again) and the round is won. A second call repeats it all but the ragdoll change;
    /// the round end ignores the second win.
    /// </summary>
    public void Dead()
    {
        HideIndicator();

        var deadLayer = Engine.Layers.IndexOf(BossNames.DeadEnemyLayer);
        if (deadLayer >= 0)
        {
            SceneObject.Layer = deadLayer;
            _layerScratch.Clear();
            SceneObject.GetComponentsInChildren(_layerScratch);
            foreach (var c in _layerScratch) c.SceneObject.Layer = deadLayer;
            _layerScratch.Clear();
        }

        StopAllSequences();
        if (animator.Exists() && animator.animator.Exists()) animator.animator.Enabled = false;
        if (_ownCollider.Exists()) _ownCollider.Enabled = false;
        var falls = !isDead;
        EnableRagdoll();
        if (falls) Fall();

        if (!isDead) state = BossStateEnum.Dead;
        isDead = true;

        for (var i = 0; i < minionsList.Count;)
        {
            var minion = minionsList[i];
            if (!minion.Exists())
            {
                minionsList.RemoveAt(i);
                continue;
            }
            try
            {
                minion.Dead(false);
                i++;
            }
            catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException)
            {
                minionsList.RemoveAt(i);
            }
        }

        animator?.Dead();
        Player.Instance.PlayerWin();
    }

    public void EnableRagdoll()
    {
        if (isDead) return;
        Ragdoll.Release(rd_colliders, rd_rigidbodies);
    }

    public void DisableRagdoll() => Ragdoll.Hold(rd_colliders, rd_rigidbodies);
}
