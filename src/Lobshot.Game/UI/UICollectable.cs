using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.UI;

/// <summary>Spins a coin model shown in the interface about its own up axis.</summary>
public sealed class UICollectable : Component, IFrameUpdate
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;
    public SceneObject? model;

    public void Update()
    {
        if (model.Exists()) model.Transform.Rotate(Vector3.UnitY, speed * Engine.Time.DeltaTime);
    }
}
