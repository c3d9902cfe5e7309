using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The start panel's tap area, covering the whole screen: the first press starts the round, then the area hides
/// itself so the round starts once per scene load.
/// </summary>
public sealed class UiTapToStart : Component, IFrameUpdate
{
    // Until the UI layer routes presses to elements, the area takes any press, as a full-screen element would.
    public void Update()
    {
        if (Engine.Input.PointerWentDown) OnPointerDown();
    }

    public void OnPointerDown()
    {
        if (!IsActiveAndEnabled) return;
        GameplayManager.Instance.StartGame();
        SceneObject.SetActive(false);
    }
}
