using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>A button binding written in level data: a public parameterless operation of a component, by name
/// ({ "Target": "@Ui/Manager#UiManager", "Method": "BtnContinueWin" }).</summary>
public sealed class UiAction
{
    public Component? Target;
    [LevelDataOperation(nameof(Target))]
    public string Method = "";

    internal Action? Bound;
    internal bool Resolved;
}
