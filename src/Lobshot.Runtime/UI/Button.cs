using System.Reflection;
using Lobshot.Runtime.Events;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>
/// A pressable element: a press that begins and ends on it raises <see cref="OnClick"/> (then the level data's
/// <see cref="ClickActions"/>) at the frame start. While hovered or pressed it tints its picture and shrinks a little
/// about its pivot; the visual change never touches the transform, so tweens of its scale keep working.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The picture that is tinted; defaults to the image on the same object.</summary>
    public UiGraphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.94f, 0.94f, 0.94f);
    public Color PressedColor = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>Scale while held down.</summary>
    public float PressedScale = 0.94f;

    /// <summary>Seconds of unscaled time for tint and scale changes (so buttons answer while the game is paused).</summary>
    public float FadeDuration = 0.08f;

    /// <summary>Raised on a click, in the order callbacks were added.</summary>
    public CallbackList OnClick { get; } = new();

    /// <summary>Operations bound in level data, called after <see cref="OnClick"/>.</summary>
    public List<UiAction> ClickActions = new();

    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>False while a canvas group above switches its subtree's buttons off.</summary>
    internal bool GroupInteractable { get; set; } = true;

    public bool IsInteractable => Interactable && GroupInteractable;

    internal Color CurrentTint { get; private set; } = Color.White;
    private float _scale = 1f;
    private float _lastTick = -1f;

    protected internal override void OnCreate()
    {
        if (!TargetGraphic.Exists()) TargetGraphic = GetComponent<Image>();
        if (TargetGraphic.Exists()) TargetGraphic!.TintSource = this;
        CurrentTint = NormalColor;
        foreach (var a in ClickActions) Resolve(a);
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    /// <summary>Raises the click as if pressed (does nothing when not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Raise();
        foreach (var a in ClickActions)
        {
            if (!a.Resolved) Resolve(a);
            if (a.Bound != null && a.Target.Exists()) a.Bound();
        }
    }

    /// <summary>Moves tint and press scale towards the current state; called once per layout with unscaled time.</summary>
    internal void Animate(float unscaledNow, RectTransform? rect)
    {
        var dt = _lastTick < 0 ? 1f : MathF.Max(0f, unscaledNow - _lastTick);
        _lastTick = unscaledNow;
        var t = FadeDuration <= 0 ? 1f : MathF.Min(1f, dt / FadeDuration);
        Color target;
        var scale = 1f;
        if (!IsInteractable) target = DisabledColor;
        else if (IsPressed && IsHovered) { target = PressedColor; scale = PressedScale; }
        else if (IsHovered || IsPressed) target = HighlightedColor;
        else target = NormalColor;
        CurrentTint = Color.Lerp(CurrentTint, target, t);
        _scale = float.Lerp(_scale, scale, t);
        if (rect != null) rect.VisualScale = _scale;
    }

    private void Resolve(UiAction a)
    {
        a.Resolved = true;
        if (!a.Target.Exists() || string.IsNullOrEmpty(a.Method)) return;
        var m = a.Target!.GetType().GetMethod(a.Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void))
        {
            Engine.Log.Error($"Button '{Name}': {a.Target.GetType().Name} has no public parameterless operation '{a.Method}'; the binding is skipped.");
            return;
        }
        a.Bound = (Action)Delegate.CreateDelegate(typeof(Action), a.Target, m);
    }
}
