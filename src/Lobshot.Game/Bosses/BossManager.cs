using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Bosses;

/// <summary>Wakes the boss of a boss level: its object waits inactive in the scene until <see cref="Init"/>.</summary>
public sealed class BossManager : Singleton<BossManager>, ILevelSide
{
    /// <summary>The boss's scene object, inactive until <see cref="Init"/>.</summary>
    public SceneObject? boss;

    /// <summary>True once the boss was activated this round.</summary>
    public bool Initialized { get; private set; }

    GameTypeEnum ILevelSide.LevelType => GameTypeEnum.Boss;
    int ILevelSide.StartOrder => 0;
    void ILevelSide.StartSide() => Init();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsAlive) LevelSides.Register(this);
    }

    public void Init()
    {
        Initialized = true;
        if (boss.Exists()) boss.SetActive(true);
    }
}
