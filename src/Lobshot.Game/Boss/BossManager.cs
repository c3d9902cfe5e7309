using Lobshot.Game.Core;

namespace Lobshot.Game.Boss;

/// <summary>Activates the boss of a boss level.</summary>
public sealed class BossManager : Singleton<BossManager>
{
    /// <summary>True once the boss was activated this round.</summary>
    public bool Initialized { get; private set; }

    public void Init()
    {
        Initialized = true;
    }
}
