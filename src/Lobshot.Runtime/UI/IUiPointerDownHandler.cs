namespace Lobshot.Runtime.UI;

/// <summary>
/// Opt-in: a component on a UI element (or on a parent of the element that was hit) learns that a press began on it.
/// Called at the frame start, before any first-frame step or per-frame hook of that frame. An element with such a
/// component takes presses even without a picture.
/// </summary>
public interface IUiPointerDownHandler
{
    void OnPointerDown();
}
