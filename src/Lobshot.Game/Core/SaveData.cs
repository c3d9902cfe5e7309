namespace Lobshot.Game.Core;

/// <summary>
/// The one way to the saved progress. Holds no state: every read and write goes straight to the preference store,
/// which writes through to disk. It does not register on creation, so the first <c>SaveData.Instance</c> of a scene
/// creates the object that carries it.
/// </summary>
public sealed class SaveData : Singleton<SaveData>
{
    protected override void OnCreate()
    {
    }

    public int GetLevel() => Engine.Prefs.GetInt(PrefKeys.LEVEL, 0);

    public void SetLevel(int manualLoadIndex) => Engine.Prefs.SetInt(PrefKeys.LEVEL, manualLoadIndex);

    public int GetCoin() => Engine.Prefs.GetInt(PrefKeys.COIN, 0);

    public void AddCoin(int value) => Engine.Prefs.AddInt(PrefKeys.COIN, value);

    public void SaveSettingState(PrefKeys.Setting setting, int state) => Engine.Prefs.SetInt(PrefKeys.GetSettingPrefKey(setting), state);

    public int GetSettingState(PrefKeys.Setting setting) => Engine.Prefs.GetInt(PrefKeys.GetSettingPrefKey(setting), 0);
}
