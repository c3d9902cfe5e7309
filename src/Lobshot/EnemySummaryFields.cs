using Lobshot.Game.Enemies;

namespace Lobshot;

/// <summary>The enemy side's fields of the run summary; null on a level without enemies.</summary>
public static class EnemySummaryFields
{
    public static void Register(RunSummary s)
    {
        s.Add("enemiesTotal", h => EnemyManager.HasInstance ? EnemyManager.Instance.CreatedCount : null);
        s.Add("enemiesAlive", h => EnemyManager.HasInstance ? EnemyManager.Instance.EnemyList.Count : null);
        s.Add("enemiesKilled", h => EnemyManager.HasInstance ? EnemyManager.Instance.DiedCount : null);
    }
}
