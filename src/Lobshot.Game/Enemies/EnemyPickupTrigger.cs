using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;

namespace Lobshot.Game.Enemies;

/// <summary>
/// A trigger volume where walking enemies pick an item up. The pickup runs as this trigger's own sequence, so an
/// enemy that stops its own sequences does not cut it short. A walking enemy already inside counts as well as one
/// walking in: one that came in zig-zagging, idle or crouched, or was stopped there, and then walks to this very
/// trigger would otherwise walk on the spot, since it never enters it again.
/// </summary>
public sealed class EnemyPickupTrigger : Component, ITriggerEnterHandler, ITriggerStayHandler
{
    private readonly List<(Enemy Enemy, Sequence Pickup)> _running = new();

    public void OnTriggerEnter(Collider other) => TryPickUp(other);

    public void OnTriggerStay(Collider other) => TryPickUp(other);

    private void TryPickUp(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(EnemyNames.EnemyTag)) return;
        var enemy = obj.GetComponent<Enemy>();
        if (enemy == null || enemy.state != EnemyStateEnum.Walk) return;
        // The enemy stays in Walk through the first half second of its pickup: one pickup at a time.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Pickup.IsDone) _running.RemoveAt(i);
            else if (_running[i].Enemy == enemy) return;
        }
        _running.Add((enemy, StartSequence(enemy.PickUpIE())));
    }
}
