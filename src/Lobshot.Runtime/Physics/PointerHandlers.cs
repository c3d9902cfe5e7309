namespace Lobshot.Runtime.Physics;

// Pointer hooks on colliders: the physics world casts the main camera's ray through the pointer once per frame
// (after per-frame hooks) and calls these on components of the hit collider's object and of its body's object.

/// <summary>The pointer came over the collider.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter();
}

/// <summary>Every frame while the pointer is over the collider.</summary>
public interface IPointerOverHandler
{
    void OnPointerOver();
}

/// <summary>The pointer left the collider (or it stopped being hit).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit();
}

/// <summary>The pointer was pressed on the collider.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}

/// <summary>The pointer that was pressed on the collider was released, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp();
}

/// <summary>Every frame after the press while the pointer that was pressed on the collider is held.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag();
}

/// <summary>The pointer was released over the same collider it was pressed on (a click).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
