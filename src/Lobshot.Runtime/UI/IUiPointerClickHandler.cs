namespace Lobshot.Runtime.UI;

/// <summary>Opt-in: a press began and was released on this element (or its children). Called at the frame start.</summary>
public interface IUiPointerClickHandler
{
    void OnPointerClick();
}
