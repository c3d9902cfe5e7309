using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Tweens;

/// <summary>Colour tweens of UI elements and anything else with a colour, filed under the element itself.</summary>
public static class ColorTweens
{
    public static Tween DoColor(this IColorTarget target, Color color, float duration) =>
        target.SceneObject.Engine.GetSystem<TweenSystem>().Create(TweenKind.Color, target, duration, to: color.ToVector4());

    /// <summary>Alpha alone, keeping the colour the element has when the tween is made.</summary>
    public static Tween DoFade(this IColorTarget target, float alpha, float duration) =>
        target.DoColor(target.Color.WithAlpha(alpha), duration);

    /// <summary>Kills the element's colour tweens (and any other tween filed under it); returns how many.</summary>
    public static int DoKill(this IColorTarget target, bool complete = false) =>
        target.SceneObject.Engine.FindSystem<TweenSystem>()?.KillTweensOf(target, complete) ?? 0;
}
