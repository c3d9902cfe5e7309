using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tweens;

/// <summary>Something with a colour that tweens can drive (UI images and texts); its tweens end when its object is destroyed.</summary>
public interface IColorTarget
{
    Color Color { get; set; }

    SceneObject SceneObject { get; }
}
