using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Combat;

namespace Lobshot;

/// <summary>The player's fields of the run summary; null when the scene has no player.</summary>
public static class PlayerSummaryFields
{
    public static void Register(RunSummary s)
    {
        s.Add("playerHealth", h => Health());
        s.Add("throws", h => PlayerThrow.HasInstance ? PlayerThrow.Instance.ThrowCount : null);
    }

    private static int? Health()
    {
        if (!Player.HasInstance) return null;
        var player = Player.Instance;
        var dc = player.damageController.Exists() ? player.damageController : player.GetComponent<DamageController>();
        return dc.Exists() ? dc.health : null;
    }
}
