using Lobshot.Game.Core;

namespace Lobshot.Game.Pickups;

/// <summary>
/// The active booster effect: while enabled, each release uses up one of the player's booster throws, and the thrown
/// item reads <see cref="type"/> to throw three items or a heavy one.
/// </summary>
public sealed class PlayerBooster : Singleton<PlayerBooster>
{
    public const string EnabledLogFormat = "Booster [{0}] enabled";

    public bool isEnabled;
    public BoosterTypeEnum type = BoosterTypeEnum.None;
    public int throwCount = 3;

    /// <summary>Booster pickups that have appeared and are not yet collected (a dead enemy drops one only while this is empty).</summary>
    public List<Booster> boosters = new(4);

    public void AddBooster(Booster b)
    {
        // The list only guards against a second drop; losing an entry must never stop a booster from working.
        try { boosters.Add(b); }
        catch (Exception) { }
    }

    public List<Booster> GetBoosters() => boosters;

    public void RemoveBooster(Booster b)
    {
        // By reference, as the list's own search would first make the type's comparer mid-fight.
        for (var i = 0; i < boosters.Count; i++)
        {
            if (!ReferenceEquals(boosters[i], b)) continue;
            boosters.RemoveAt(i);
            return;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The log lines below are made with the class, here at load rather than when the first booster is taken.
        _ = EnabledLog(BoosterTypeEnum.MultiThrow);
    }

    /// <summary>Starts (or restarts, replacing the type) an effect lasting <see cref="throwCount"/> throws.</summary>
    public void EnableBooster(BoosterTypeEnum _type)
    {
        var player = RoundPlayer.Current;
        if (player == null || player.IsDead) return;
        isEnabled = true;
        type = _type;
        player.SetBoosterThrows(throwCount);
        if (type == BoosterTypeEnum.HeavyThrow) Hud.Current?.ActiveHeavyBoosterIcon();
        else if (type == BoosterTypeEnum.MultiThrow) Hud.Current?.ActiveMultiBoosterIcon();
        Engine.Log.Info(EnabledLog(type));
        Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Booster);
    }

    // The log lines of the two boosters, made once.
    private static readonly string MultiThrowLog = string.Format(System.Globalization.CultureInfo.InvariantCulture, EnabledLogFormat, BoosterTypeEnum.MultiThrow);
    private static readonly string HeavyThrowLog = string.Format(System.Globalization.CultureInfo.InvariantCulture, EnabledLogFormat, BoosterTypeEnum.HeavyThrow);

    private static string EnabledLog(BoosterTypeEnum type) => type switch
    {
        BoosterTypeEnum.MultiThrow => MultiThrowLog,
        BoosterTypeEnum.HeavyThrow => HeavyThrowLog,
        _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, EnabledLogFormat, type),
    };

    public void DisableBooster()
    {
        type = BoosterTypeEnum.None;
        isEnabled = false;
        Hud.Current?.DisableBoosterIcon();
    }
}
