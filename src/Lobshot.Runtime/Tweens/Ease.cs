namespace Lobshot.Runtime.Tweens;

/// <summary>
/// Named ease curves: each maps the tween's progress 0..1 to a blend factor that starts at 0 and ends at 1
/// (Back and Elastic overshoot on the way; <see cref="Punch"/> returns to 0). A tween that names none uses
/// <see cref="TweenSystem.DefaultEase"/>, which is <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,

    /// <summary>Out to the end value and back to the start, ringing down: (1 − t)·sin(5πt). A pulse, not a move.</summary>
    Punch,
}
