using System.Numerics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

/// <summary>The start panel's tutorial: an arrow that keeps sliding up and fading out, showing how to swipe.</summary>
public sealed class SwipeHint : Component, IFrameUpdate
{
    /// <summary>How far the arrow travels, in canvas units.</summary>
    public float distance = 300f;

    /// <summary>Seconds per swipe, then a short rest.</summary>
    public float duration = 1.1f;

    private const float Rest = 0.35f;

    private RectTransform? _rect;
    private Image? _image;
    private Vector2 _start;
    private float _clock;

    protected override void OnFirstFrame()
    {
        _rect = GetComponent<RectTransform>();
        _image = GetComponent<Image>();
        if (_rect != null) _start = _rect.AnchoredPosition;
    }

    public void Update()
    {
        if (_rect == null) return;
        _clock += Engine.Time.DeltaTime;
        var cycle = duration + Rest;
        var t = Math.Clamp((_clock % cycle) / duration, 0f, 1f);
        var eased = EaseCurves.Evaluate(Ease.InOutSine, t);
        _rect.AnchoredPosition = _start + new Vector2(0, distance * eased);
        if (_image != null)
        {
            var alpha = t < 0.15f ? t / 0.15f : 1f - MathF.Max(0, (t - 0.6f) / 0.4f);
            _image.Color = _image.Color.WithAlpha(alpha);
        }
    }
}
