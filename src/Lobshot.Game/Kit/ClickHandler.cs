using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>Relays the pointer's events on this object's collider to callbacks set in the level data.</summary>
public sealed class ClickHandler : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerOverHandler, IPointerDragHandler, IPointerExitHandler
{
    /// <summary>Released over the collider it was pressed on.</summary>
    public List<EventCall> onMouseUpAsButton = new();
    public List<EventCall> onMouseDown = new();

    /// <summary>The pointer pressed here was released, wherever it is.</summary>
    public List<EventCall> onMouseUp = new();
    public List<EventCall> onMouseEnter = new();

    /// <summary>Every frame while the pointer is over the collider.</summary>
    public List<EventCall> onMouseOver = new();

    /// <summary>Every frame while the pointer pressed here is held.</summary>
    public List<EventCall> onMouseDrag = new();
    public List<EventCall> onMouseExit = new();

    public void OnPointerClick() => onMouseUpAsButton.Invoke();
    public void OnPointerDown() => onMouseDown.Invoke();
    public void OnPointerUp() => onMouseUp.Invoke();
    public void OnPointerEnter() => onMouseEnter.Invoke();
    public void OnPointerOver() => onMouseOver.Invoke();
    public void OnPointerDrag() => onMouseDrag.Invoke();
    public void OnPointerExit() => onMouseExit.Invoke();
}
