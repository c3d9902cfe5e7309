using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Core;

/// <summary>
/// The start panel's tap area, covering the whole screen: the first press on it starts the round, then the area
/// hides itself so the round starts once per scene load.
/// </summary>
public sealed class UiTapToStart : Component, IUiPointerDownHandler
{
    public void OnPointerDown()
    {
        if (!IsActiveAndEnabled) return;
        GameplayManager.Instance.StartGame();
        SceneObject.SetActive(false);
    }
}
