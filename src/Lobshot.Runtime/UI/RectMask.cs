using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>Clips the element's children (drawing and presses) to its rectangle: scroll areas, bars that slide in.</summary>
public sealed class RectMask : Component
{
}
