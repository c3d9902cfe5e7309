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

    /// <summary>Stores the level to play next; a level further than any reached before also becomes the highest
    /// reached (which therefore outlasts the cycle from the last level back to the first).</summary>
    public void SetLevel(int manualLoadIndex)
    {
        // Read before the write: a save that only knows its level has reached at least that one.
        var reached = GetLevelReached();
        if (LevelCycle.IsValidIndex(manualLoadIndex)) reached = Math.Max(reached, manualLoadIndex);
        Engine.Prefs.SetInt(PrefKeys.LEVEL, manualLoadIndex);
        if (Engine.Prefs.GetInt(PrefKeys.LEVEL_REACHED, -1) != reached) Engine.Prefs.SetInt(PrefKeys.LEVEL_REACHED, reached);
    }

    /// <summary>The highest level index reached so far: never below the saved level (a save from before this key
    /// existed unlocks up to its level) and always a valid index.</summary>
    public int GetLevelReached()
    {
        var reached = Math.Max(Engine.Prefs.GetInt(PrefKeys.LEVEL_REACHED, 0), GetLevel());
        return LevelCycle.Clamp(reached);
    }

    /// <summary>The coin total; a negative stored total (only a hand-edited save has one) reads as none.</summary>
    public int GetCoin() => Math.Max(Engine.Prefs.GetInt(PrefKeys.COIN, 0), 0);

    /// <summary>True when the stored coin total cannot be right (it is negative) and reads as 0.</summary>
    public bool CoinIsBad() => Engine.Prefs.GetInt(PrefKeys.COIN, 0) < 0;

    /// <summary>Adds to the coin total as <see cref="GetCoin"/> reads it, so a bad total starts again from 0; the
    /// sum saturates instead of wrapping.</summary>
    public void AddCoin(int value) =>
        Engine.Prefs.SetInt(PrefKeys.COIN, (int)Math.Clamp((long)GetCoin() + value, int.MinValue, int.MaxValue));

    public void SaveSettingState(PrefKeys.Setting setting, int state) => Engine.Prefs.SetInt(PrefKeys.GetSettingPrefKey(setting), state);

    public int GetSettingState(PrefKeys.Setting setting) => Engine.Prefs.GetInt(PrefKeys.GetSettingPrefKey(setting), 0);
}
