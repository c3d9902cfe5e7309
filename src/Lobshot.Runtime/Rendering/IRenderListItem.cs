namespace Lobshot.Runtime.Rendering;

/// <summary>Something a <see cref="RenderList{T}"/> can hold; the list keeps the item's slot for O(1) removal.</summary>
public interface IRenderListItem
{
    int RenderSlot { get; set; }
}
