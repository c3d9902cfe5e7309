using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Players;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Enemies;

/// <summary>
/// The enemy side of an enemy level: creates the level's enemies, stands half of them on a grid and releases the
/// rest one by one into the spawn area, picks the enemies that throw, hands out the one global throw permission and
/// declares the round won when no enemy is left. Placement is in <c>EnemyManager.Placement.cs</c>, the throw plan
/// and the releases in <c>EnemyManager.Waves.cs</c>.
/// </summary>
public sealed partial class EnemyManager : Singleton<EnemyManager>, ILevelSide
{
    /// <summary>Seconds a gated throw holds the permission.</summary>
    public const float ThrowPermissionSeconds = 7f;

    /// <summary>Release pace once any enemy has died.</summary>
    public const float ReleaseDelayAfterDeath = 1.5f;

    public bool debug;
    public int enemyCount = 30;
    public float width = 3f;
    public int lines = 5;
    public int cols = 5;
    public List<EnemyBlock> blockList = new();
    public int distance = 10;
    public float xMid;
    public float xStart;
    public float xEnd;
    [TemplateHolds(typeof(Enemy))]
    public Template? EnemyPrefab;
    public EnemyInitArea? initArea;
    public List<Enemy> EnemyList = new();
    public List<Enemy> GameStartEnemyList = new();
    public List<Enemy> ReservedEnemyList = new();
    public List<EnemyPickupTrigger> EnemyPickupTriggers = new();
    public List<EnemyRunArea> enemyRunAreas = new();
    public float addReservedEnemyDelay = 3f;
    public int lastReservedEnemyId;
    public bool allowThrow = true;

    /// <summary>When set, the level gets this many enemies instead of its own count (benchmarks and soak runs).</summary>
    public static int? EnemyCountOverride { get; set; }

    /// <summary>Enemies that left <see cref="EnemyList"/> by dying; the throw plan counts them as created.</summary>
    public int DiedCount { get; private set; }

    /// <summary>Enemies created for this level so far, dead or alive.</summary>
    public int CreatedCount => EnemyList.Count + DiedCount;

    /// <summary>One slot of the start grid.</summary>
    public sealed class EnemyBlock
    {
        public int id = -1;
        public bool isEmpty = true;
        public System.Numerics.Vector3 position;
    }

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool Initialized { get; private set; }

    GameTypeEnum ILevelSide.LevelType => GameTypeEnum.Enemy;
    int ILevelSide.StartOrder => 0;
    void ILevelSide.StartSide() => Init();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsAlive) LevelSides.Register(this);
    }

    /// <summary>Starts the enemy side of the round (called once by the round set-up on an enemy level).</summary>
    public void Init()
    {
        Initialized = true;
        // The street is shown once its enemies stand in it.
        Engine.Scenes.HoldSetUp();
        StartSequence(initialization());
        StartSequence(ControlThrowableEnemies());
    }

    public List<EnemyPickupTrigger> GetPickupTriggers()
    {
        if (EnemyPickupTriggers.Count == 0) GatherActive(EnemyPickupTriggers);
        return EnemyPickupTriggers;
    }

    public List<EnemyRunArea> GetEnemyRunAreas()
    {
        if (enemyRunAreas.Count == 0) GatherActive(enemyRunAreas);
        return enemyRunAreas;
    }

    private void GatherActive<T>(List<T> into) where T : Component
    {
        foreach (var c in Engine.FindAll<T>())
            if (c.IsActiveAndEnabled) into.Add(c);
    }

    /// <summary>Takes the global permission for a gated throw; it comes back by itself after 7 seconds.</summary>
    public void EnemyThrow()
    {
        allowThrow = false;
        Invoke(nameof(EnableAllowThrow), ThrowPermissionSeconds);
    }

    public void EnableAllowThrow() => allowThrow = true;

    public void DisableAllowThrow() => allowThrow = false;

    public void SetReservedEnemyDelay(float newDelay) => addReservedEnemyDelay = newDelay;

    /// <summary>A dead enemy leaves the list; the death that empties it wins the round.</summary>
    public void EnemyDied(Transform enemyTransform)
    {
        for (var i = 0; i < EnemyList.Count; i++)
        {
            if (EnemyList[i].Transform != enemyTransform) continue;
            EnemyList.RemoveAt(i);
            DiedCount++;
            break;
        }
        RoundTally.Instance.EnemiesLeft = Math.Max(0, enemyCount - DiedCount);
        CheckGameState();
    }

    public void CheckGameState()
    {
        if (GameplayManager.Instance.GameType != GameTypeEnum.Boss && EnemyList.Count == 0)
            Player.Instance.PlayerWin();
    }
}
