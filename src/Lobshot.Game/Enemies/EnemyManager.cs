using Lobshot.Game.Core;

namespace Lobshot.Game.Enemies;

/// <summary>Places the level's enemies and controls their waves.</summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    /// <summary>True once the round's enemy side was started.</summary>
    public bool Initialized { get; private set; }

    public void Init()
    {
        Initialized = true;
    }
}
