using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.UI;

/// <summary>Marks a button of the fixed level selector with the saved level index (from 0) that it selects.</summary>
public sealed class LevelSelectorButton : Component
{
    public int id;
}
