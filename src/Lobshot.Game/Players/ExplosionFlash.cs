using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// A short burst of light for an explosion: each time its object is switched on it grows from
/// <see cref="startScale"/> to <see cref="endScale"/> while fading out, then switches itself off again.
/// </summary>
public sealed class ExplosionFlash : Component, IFrameUpdate
{
    public float duration = 0.25f;
    public float startScale = 0.3f;
    public float endScale = 4f;
    public float startAlpha = 0.9f;

    private MeshRenderer? _renderer;
    private Color _baseColor;
    private float _age;

    protected override void OnCreate()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer.Exists()) _baseColor = _renderer.Material.Color;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Apply(0f);
    }

    public void Update()
    {
        _age += Engine.Time.DeltaTime;
        var t = duration > 0f ? _age / duration : 1f;
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        // Fast at first, slowing down: a pop rather than a steady swell.
        var eased = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * eased);
        if (_renderer.Exists()) _renderer.Material.Color = _baseColor.WithAlpha(startAlpha * (1f - t));
    }
}
