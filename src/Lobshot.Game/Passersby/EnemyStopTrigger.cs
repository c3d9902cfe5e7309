using Lobshot.Game.Enemies;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>
/// The zone that moves with a passer-by: a walking enemy it reaches stands still, and an idle one it leaves walks on.
/// Running, zig-zagging and covering enemies are left alone. Switching the zone off (the drop-off) leaves every enemy
/// inside it at once, so none is kept standing by a zone that is gone.
/// </summary>
public sealed class EnemyStopTrigger : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    private readonly List<Enemy> _inside = new();

    public void OnTriggerEnter(Collider other)
    {
        var enemy = other.GetComponent<Enemy>();
        if (enemy == null) return;
        if (!_inside.Contains(enemy)) _inside.Add(enemy);
        if (enemy.state == EnemyStateEnum.Walk) enemy.Idle();
    }

    public void OnTriggerExit(Collider other)
    {
        var enemy = other.GetComponent<Enemy>();
        if (enemy == null) return;
        _inside.Remove(enemy);
        WalkOn(enemy);
    }

    protected override void OnDisable()
    {
        // A switched-off zone hears no more exits: let go of the enemies it holds now.
        for (var i = 0; i < _inside.Count; i++)
            if (_inside[i].Exists()) WalkOn(_inside[i]);
        _inside.Clear();
    }

    private static void WalkOn(Enemy enemy)
    {
        if (enemy.state == EnemyStateEnum.Idle) enemy.Walk();
    }
}
