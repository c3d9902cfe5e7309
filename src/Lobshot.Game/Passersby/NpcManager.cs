using Lobshot.Game.Core;

namespace Lobshot.Game.Passersby;

/// <summary>Sends the passers-by across enemy levels one after another.</summary>
public sealed class NpcManager : Singleton<NpcManager>
{
    /// <summary>How many passers-by were started this round.</summary>
    public int StartedCount { get; private set; }

    public void StartNextNpc()
    {
        StartedCount++;
    }
}
