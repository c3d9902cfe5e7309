using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// One moment of an explosion (the white-hot core, the glow on the road, the scorch mark): each time its object is
/// switched on it grows from <see cref="startScale"/> to <see cref="endScale"/> while fading out, then switches itself
/// off again. <see cref="onGround"/> lays it on the road under the blast, wherever the item hit; a
/// <see cref="lightColor"/> other than black lights the whole street for <see cref="lightDuration"/> seconds.
/// </summary>
public sealed class ExplosionFlash : Component, IFrameUpdate
{
    public float duration = 0.25f;
    public float startScale = 0.3f;
    public float endScale = 4f;
    public float startAlpha = 0.9f;
    /// <summary>Part of the life (0..1) spent at full strength before the fade begins.</summary>
    public float hold;
    /// <summary>Part of the life (0..1) spent fading in first (a scorch mark shows once the fire has gone).</summary>
    public float fadeIn;
    public bool onGround;
    public Color lightColor = Color.Black;
    public float lightDuration = 0.2f;

    private MeshRenderer? _renderer;
    private Color _baseColor;
    private float _age;

    /// <summary>Gives the flash its own material now; a flash is made with its item but first shown at its first
    /// blast, mid-fight.</summary>
    public void PrepareAhead()
    {
        var r = GetComponent<MeshRenderer>();
        if (r.Exists()) _ = r.Material;
    }

    protected override void OnCreate()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer.Exists()) _baseColor = _renderer.Material.Color;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Apply(0f);
        if (lightColor.R + lightColor.G + lightColor.B > 0f)
            Engine.GetSystem<RenderWorld>().CurrentSettings.Flash(lightColor, lightDuration);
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
        if (onGround)
        {
            var p = Transform.Position;
            var ground = Engine.GetSystem<RenderWorld>().CurrentSettings.GroundHeight;
            Transform.Position = new Vector3(p.X, ground + 0.02f, p.Z);
            // The item may hit tipped over after its flight: a disc turned with it stands up from the road as a dark
            // shard, so it lies flat whatever the item's pose.
            Transform.Rotation = Quaternion.Identity;
        }
        var fade = t <= hold ? 1f : 1f - (t - hold) / MathF.Max(1f - hold, 1e-3f);
        if (t < fadeIn) fade *= t / fadeIn;
        if (_renderer.Exists()) _renderer.Material.Color = _baseColor.WithAlpha(startAlpha * fade);
    }
}
