using System.Numerics;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Combat;

/// <summary>How enemies and minions reach their navigation agent: one look-up, made again when the one held is gone.</summary>
public static class CharacterAgent
{
    /// <summary>The character's agent, looked up on its object when <paramref name="held"/> is absent.</summary>
    public static NavAgent? Find(Component character, ref NavAgent? held)
    {
        if (!held.Exists()) held = character.GetComponent<NavAgent>();
        return held;
    }

    /// <summary>Sends the character's agent towards the point while the agent is on; an agent that is off keeps still.</summary>
    public static void SetDestination(Component character, ref NavAgent? held, Vector3 point)
    {
        var agent = Find(character, ref held);
        if (agent.Exists() && agent!.IsActiveAndEnabled) agent.SetDestination(point);
    }
}
