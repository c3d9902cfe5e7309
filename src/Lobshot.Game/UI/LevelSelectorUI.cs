using System.Globalization;
using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

/// <summary>
/// Builds the level buttons on its first frame: one per level scene (scene mode), or ten fixed buttons (fixed mode)
/// that store the chosen saved level and load the game scene, whose start panel then shows that level. In fixed mode
/// the levels beyond the highest one reached are shown locked and cannot be chosen, and the level of the round on
/// screen (the saved level where no round is set up) is marked. The button template needs a text among its children
/// for the label; a child named <see cref="LockName"/> is shown on locked buttons, one named <see cref="CurrentName"/>
/// on the current level's.
/// </summary>
public sealed class LevelSelectorUI : BehaviourX
{
    public const string LabelFormat = "Level {0}";
    public const string LockName = "Lock";
    public const string CurrentName = "Current";
    public const string NoSceneMessage = "No Scene was found to add!";

    public bool generateLevelsByScenes;
    public Template? button;
    public Transform? c_levels;
    public int ignoreScenes = 2;

    private readonly List<Button> _buttons = new();

    /// <summary>The buttons made so far, in order.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    protected override void OnFirstFrame() => GenerateLevelSelector();

    // Panels that hold the selector are opened again and again; the locks follow the progress made meanwhile.
    protected override void OnEnable()
    {
        if (!generateLevelsByScenes) RefreshMarks();
    }

    public void GenerateLevelSelector()
    {
        if (generateLevelsByScenes)
        {
            var n = Engine.Scenes.Count;
            if (n < ignoreScenes + 1)
            {
                PrintLog(NoSceneMessage, LogType.Exception);
                return;
            }
            for (var s = ignoreScenes; s < n; s++) AddNewButton(Label(s - ignoreScenes + 1), s);
            return;
        }
        for (var i = 0; i < LevelCycle.LevelCount; i++)
        {
            var b = MakeButton(Label(i + 1));
            if (b == null) continue;
            var marker = b.SceneObject.AddComponent<LevelSelectorButton>();
            marker.id = i;
            b.OnClick.Add(() => ChooseLevel(marker));
        }
        RefreshMarks();
    }

    /// <summary>Adds one button labelled <paramref name="btnText"/> that loads scene <paramref name="sceneIndex"/>
    /// (storing it as the saved level, as a manual load does).</summary>
    public void AddNewButton(string btnText, int sceneIndex)
    {
        var b = MakeButton(btnText);
        b?.OnClick.Add(() => LevelLoader.Instance?.LoadLevelManually(sceneIndex));
    }

    /// <summary>Shows the levels not reached yet as locked (they take no presses) and marks the current level.</summary>
    public void RefreshMarks()
    {
        var reached = SaveData.Instance.GetLevelReached();
        var current = CurrentIndex();
        foreach (var b in _buttons)
        {
            if (!b.Exists()) continue;
            var marker = b.GetComponent<LevelSelectorButton>();
            if (marker == null) continue;
            var locked = marker.id > reached;
            b.Interactable = !locked;
            SetChildShown(b, LockName, locked);
            SetChildShown(b, CurrentName, marker.id == current);
        }
    }

    /// <summary>The level whose number the start panel or the HUD shows: after a win the saved level has already
    /// moved on, but the player is still looking at the level just won.</summary>
    private static int CurrentIndex() =>
        GameplayManager.HasInstance ? GameplayManager.Instance.level - 1 : SaveData.Instance.GetLevel();

    private static void SetChildShown(Button b, string name, bool shown)
    {
        var child = b.Transform.Find(name);
        if (child != null && child.SceneObject.ActiveSelf != shown) child.SceneObject.SetActive(shown);
    }

    private void ChooseLevel(LevelSelectorButton pressed)
    {
        if (pressed.id > SaveData.Instance.GetLevelReached()) return;
        SaveData.Instance.SetLevel(pressed.id);
        // The game scene holds every level layout, so choosing a level means playing the game scene again.
        Engine.Scenes.Load(GameScenes.Game);
    }

    private Button? MakeButton(string label)
    {
        if (button == null || !c_levels.Exists()) return null;
        var obj = Engine.Instantiate(button);
        var text = obj.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = label;
        obj.Name = label;
        obj.Transform.SetParent(c_levels, keepWorldPose: false);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        var b = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        _buttons.Add(b);
        return b;
    }

    private static string Label(int number) => string.Format(CultureInfo.InvariantCulture, LabelFormat, number);
}
