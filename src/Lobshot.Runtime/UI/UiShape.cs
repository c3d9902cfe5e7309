namespace Lobshot.Runtime.UI;

/// <summary>Pictures drawn by code: plain shapes fill the element's rectangle; icons are fitted into a centred square.</summary>
public enum UiShape
{
    Rectangle,
    RoundedRect,
    Circle,
    Coin,
    Star,
    Heart,
    Play,
    Pause,
    Restart,
    Close,
    Check,
    Bolt,
    Plus,
    ArrowUp,
    Minus,
    Lock,
}
