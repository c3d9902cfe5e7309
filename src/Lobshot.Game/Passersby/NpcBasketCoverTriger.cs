using Lobshot.Game.Enemies;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>The zone around an abandoned wheelbarrow: an enemy walking into it may crouch behind the barrow.</summary>
public sealed class NpcBasketCoverTriger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(EnemyNames.EnemyTag)) return;
        other.GetComponent<Enemy>()?.TryCovering();
    }
}
