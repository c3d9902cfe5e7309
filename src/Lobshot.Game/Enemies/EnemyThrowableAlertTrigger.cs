using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Enemies;

/// <summary>A warning volume on an enemy's item: enemies it passes are told to <see cref="Enemy.Sit"/>.</summary>
public sealed class EnemyThrowableAlertTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(EnemyNames.EnemyTag)) return;
        other.SceneObject.GetComponent<Enemy>()?.Sit();
    }
}
