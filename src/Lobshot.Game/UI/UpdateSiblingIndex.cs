using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.UI;

/// <summary>Moves its element to place <see cref="id"/> among its parent's children (drawing order) three seconds
/// after it starts.</summary>
public sealed class UpdateSiblingIndex : Component
{
    public const float Delay = 3f;

    public int id;

    protected override void OnFirstFrame() => Invoke(nameof(UpdateSibling), Delay);

    public void UpdateSibling() => Transform.SiblingIndex = id;
}
