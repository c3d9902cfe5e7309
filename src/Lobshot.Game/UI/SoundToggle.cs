using Lobshot.Game.Core;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

/// <summary>The start panel's sound switch: stores the sound setting and applies it at once.</summary>
public sealed class SoundToggle : Component
{
    public Text? label;
    public Image? badge;
    public Color onColor = new(0.18f, 0.74f, 0.35f, 0.9f);
    public Color offColor = new(0.12f, 0.16f, 0.29f, 0.82f);

    protected override void OnFirstFrame()
    {
        Refresh();
        GameSettings.Of(Engine).Changed += Refresh;
    }

    protected override void OnDestroyed() => Engine.FindSystem<GameSettings>()?.Changed -= Refresh;

    /// <summary>Bound to the switch's button in the layout.</summary>
    public void Toggle() => GameSettings.Of(Engine).Toggle(SettingSwitches.Sound);

    private void Refresh()
    {
        var on = SettingSwitches.Sound.IsOn(Engine);
        if (label.Exists()) label.Value = on ? "Sound on" : "Sound off";
        if (badge.Exists()) badge.Color = on ? onColor : offColor;
    }
}
