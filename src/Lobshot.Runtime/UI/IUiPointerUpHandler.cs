namespace Lobshot.Runtime.UI;

/// <summary>Opt-in: the press that began on this element (see <see cref="IUiPointerDownHandler"/>) was released,
/// wherever the pointer is now. Called at the frame start.</summary>
public interface IUiPointerUpHandler
{
    void OnPointerUp();
}
