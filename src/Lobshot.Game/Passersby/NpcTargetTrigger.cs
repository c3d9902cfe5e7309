using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>The exit of a passer-by's route: a passer-by touching it stops and is gone a few seconds later.</summary>
public sealed class NpcTargetTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(NpcNames.NpcTag)) return;
        other.GetComponent<Npc>()?.LeaveGame();
    }
}
