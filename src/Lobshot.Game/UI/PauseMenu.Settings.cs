using System.Globalization;
using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

// The settings part of the pause panel: a row per switch of SettingSwitches.PausePanel, the master volume and the
// game's version.
public sealed partial class PauseMenu
{
    public const string SwitchLabelName = "Label";
    public const string SwitchStateName = "State";
    public const string VolumeFormat = "Volume {0}%";

    /// <summary>The stack that receives a row per switch.</summary>
    public Transform? rows;

    /// <summary>A button with a text child named "Label" and one named "State" (its image shows on or off).</summary>
    public Template? switchRow;

    /// <summary>Where the first switch row goes among the stack's children.</summary>
    public int switchRowsAt = 1;

    public Text? txtVolume;
    public Text? txtVersion;
    public Color onColor = new(0.18f, 0.74f, 0.35f, 1f);
    public Color offColor = new(0.48f, 0.53f, 0.66f, 1f);

    private readonly List<SwitchRow> _switchRows = new();

    private sealed class SwitchRow
    {
        public required SettingSwitch Setting;
        public Text? State;
        public Image? Badge;
        public bool Shown;
    }

    /// <summary>The rows made for the switches, in panel order (tests press them).</summary>
    public IReadOnlyList<Button> SwitchButtons => _switchRows.Select(r => r.State?.GetComponentInParent<Button>()).OfType<Button>().ToList();

    public void BtnVolumeDown() => GameSettings.Of(Engine).StepMasterVolume(-1);

    public void BtnVolumeUp() => GameSettings.Of(Engine).StepMasterVolume(1);

    private void BuildSettings()
    {
        if (txtVersion.Exists()) txtVersion.Value = "Version " + GameVersion.Current;
        GameSettings.Of(Engine).Changed += RefreshSettings;
        if (switchRow == null || !rows.Exists()) return;
        var at = switchRowsAt;
        foreach (var setting in SettingSwitches.PausePanel)
        {
            var obj = Engine.Instantiate(switchRow, rows);
            obj.Name = setting.Label;
            obj.Transform.SiblingIndex = at++;
            var label = obj.Transform.Find(SwitchLabelName)?.SceneObject.GetComponent<Text>();
            if (label != null) label.Value = setting.Label;
            var state = obj.Transform.Find(SwitchStateName);
            var row = new SwitchRow
            {
                Setting = setting,
                State = state?.SceneObject.GetComponentInChildren<Text>(includeInactive: true),
                Badge = state?.SceneObject.GetComponent<Image>(),
            };
            var button = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
            button.OnClick.Add(() => GameSettings.Of(Engine).Toggle(setting));
            _switchRows.Add(row);
        }
        RefreshSettings();
    }

    private void RefreshSettings()
    {
        foreach (var row in _switchRows) ShowSwitch(row);
        if (txtVolume.Exists())
            txtVolume.Value = string.Format(CultureInfo.InvariantCulture, VolumeFormat, GameSettings.Of(Engine).MasterVolume);
    }

    // Fullscreen can also change under the panel (F11), so the open panel checks its switches every frame.
    private void RefreshSwitchesIfStale()
    {
        foreach (var row in _switchRows)
            if (row.Shown != row.Setting.IsOn(Engine)) ShowSwitch(row);
    }

    private void ShowSwitch(SwitchRow row)
    {
        var on = row.Setting.IsOn(Engine);
        row.Shown = on;
        if (row.State.Exists()) row.State.Value = on ? "On" : "Off";
        if (row.Badge.Exists()) row.Badge.Color = on ? onColor : offColor;
    }
}
