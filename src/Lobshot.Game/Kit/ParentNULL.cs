using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>Moves its object to the top of the scene on the first frame, keeping where it stands in the world.</summary>
public sealed class ParentNULL : Component
{
    protected override void OnFirstFrame() => Transform.SetParent(null, keepWorldPose: true);
}
