using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>A zone on the wheelbarrow that only marks it; touching it does nothing.</summary>
public sealed class NpcBasketTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
    }
}
