using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Enemies;

/// <summary>
/// A trigger volume where walking enemies pick an item up. The pickup runs as this trigger's own sequence, so an
/// enemy that stops its own sequences does not cut it short.
/// </summary>
public sealed class EnemyPickupTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(EnemyNames.EnemyTag)) return;
        var enemy = obj.GetComponent<Enemy>();
        if (enemy == null || enemy.state != EnemyStateEnum.Walk) return;
        StartSequence(enemy.PickUpIE());
    }
}
