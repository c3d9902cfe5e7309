using System.Collections;
using System.Globalization;
using Lobshot.Game.Core;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Color = Lobshot.Runtime.Mathematics.Color;

namespace Lobshot.Game.Dev;

/// <summary>
/// Development aid: measures the frame rate (smoothed, on scaled time), and lets left Shift run the game at 5x and left
/// Control at 0.1x while held. The on-screen readout starts hidden; <see cref="toggleKey"/> shows or hides it.
/// </summary>
public sealed class DebugTool : BehaviourX, IFrameUpdate, IDebugGui
{
    public const float FastScale = 5f;
    public const float SlowScale = 0.1f;
    public const float SampleSeconds = 0.08f;
    public const float LowFps = 30f;

    private static readonly Color FpsColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color WarnColor = new(1f, 0f, 0f, 1f);
    private static readonly Color NormalScaleColor = new(0f, 1f, 0f, 1f);

    public bool show;
    private readonly GuiStyle _style;
    public bool showFps = true;
    private float _fps;
    private float _deltaTime;
    public bool showTimescale = true;

    /// <summary>The shown frame rate, a whole number.</summary>
    public float Fps => _fps;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float SmoothedDeltaTime => _deltaTime;

    /// <summary>Shows or hides the readout (the frame rate and the time scale, top left).</summary>
    public Key toggleKey = Key.F2;

    private readonly WaitForSeconds _sample = new(SampleSeconds);
    // The texts are rebuilt only when the figure changes, so the readout allocates nothing frame to frame.
    private string _fpsText = "", _scaleText = "";
    private float _fpsShown = float.NaN, _scaleShown = float.NaN;

    public DebugTool()
    {
        show = true;
        _style = new GuiStyle();
    }

    protected override void OnFirstFrame()
    {
        show = false;
        _style.Padding = new GuiPadding(2);
        _style.StretchWidth = true;
        StartSequence(updateFPS());
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "a timed sequence keeps the name the game starts it by")]
    public IEnumerator updateFPS()
    {
        while (true)
        {
            if (showFps)
            {
                _deltaTime += (Engine.Time.DeltaTime - _deltaTime) * 0.5f;
                _fps = MathF.Ceiling(1f / _deltaTime);
            }
            yield return _sample;
        }
    }

    public const Key WinKey = Key.N;

    public void Update()
    {
        if (!Engine.DevelopmentKeys) return;
        var input = Engine.Input;
        var time = Engine.Time;
        if (input.GetKeyDown(Key.LeftShift)) time.TimeScale = FastScale;
        if (input.GetKeyUp(Key.LeftShift)) time.TimeScale = 1f;
        if (input.GetKeyDown(Key.LeftControl)) time.TimeScale = SlowScale;
        if (input.GetKeyUp(Key.LeftControl)) time.TimeScale = 1f;
        if (toggleKey != Key.None && input.GetKeyDown(toggleKey)) show = !show;
        // Wins the round at once: the end of a level (the last one's "All levels cleared!" too) without playing it.
        if (input.GetKeyDown(WinKey) && GameplayManager.Instance.gameStarted) Lobshot.Game.Players.Player.Instance.PlayerWin();
    }

    public void OnDebugGui()
    {
        if (!show) return;
        if (showFps)
        {
            _style.TextColor = _fps < LowFps ? WarnColor : FpsColor;
            if (_fps != _fpsShown)
            {
                _fpsShown = _fps;
                _fpsText = "FPS : " + _fps.ToString(CultureInfo.InvariantCulture);
            }
            DebugGui.TextArea(_fpsText, _style);
        }
        if (showTimescale)
        {
            var scale = Engine.Time.TimeScale;
            _style.TextColor = scale == 1f ? NormalScaleColor : WarnColor;
            if (scale != _scaleShown)
            {
                _scaleShown = scale;
                _scaleText = "TimeScale : " + scale.ToString("F1", CultureInfo.InvariantCulture);
            }
            DebugGui.TextArea(_scaleText, _style);
        }
    }
}
