using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// One short line the window shows at the bottom of the screen for a few seconds ("Replay saved: ..."), over the game
/// and its menus. It counts down in real time, so it also fades while the game is paused. Headless runs keep the text
/// for tests and draw nothing.
/// </summary>
public sealed class ScreenNotice : EngineSystem
{
    private const float FadeSeconds = 0.4f;

    public string Text { get; private set; } = "";

    /// <summary>Seconds the current text stays up.</summary>
    public float Remaining { get; private set; }

    /// <summary>0..1: fully shown until the last moment, then fading out.</summary>
    public float Opacity => Remaining <= 0 ? 0 : MathF.Min(1, Remaining / FadeSeconds);

    public void Show(string text, float seconds = 3f)
    {
        Text = text;
        Remaining = seconds;
    }

    protected internal override void FrameUpdate(float dt)
    {
        if (Remaining > 0) Remaining = MathF.Max(0, Remaining - Engine.Time.UnscaledDeltaTime);
    }
}
