using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>
/// Sends the passers-by across enemy levels one after another: the first when the level starts, each further one when
/// the previous one leaves its wheelbarrow. Their wait for the round runs here, not on the passer-by.
/// </summary>
public sealed class NpcManager : Singleton<NpcManager>, ILevelSide
{
    /// <summary>Kept for the level data; nothing reads it.</summary>
    public int npcCount = 30;
    [TemplateHolds(typeof(Npc))]
    public Template? NpcPrefab;
    public List<Npc> NpcList = new();
    public List<SceneObject> NpcPositions = new();

    /// <summary>How many times this round the next passer-by was asked for.</summary>
    public int StartedCount { get; private set; }

    private readonly List<Npc> _scratch = new();

    GameTypeEnum ILevelSide.LevelType => GameTypeEnum.Enemy;
    int ILevelSide.StartOrder => 1;
    void ILevelSide.StartSide() => StartNextNpc();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsAlive) LevelSides.Register(this);
    }

    public void Init() => StartNextNpc();

    /// <summary>Sets off the first idle passer-by of the active level, if any is left.</summary>
    public void StartNextNpc()
    {
        StartedCount++;
        _scratch.Clear();
        Engine.Objects.FindAll(_scratch, includeInactive: false);
        foreach (var npc in _scratch)
        {
            if (npc.state != NpcStateEnum.Idle) continue;
            StartSequence(npc.StartAI(0f));
            break;
        }
        _scratch.Clear();
    }

    /// <summary>Creates a passer-by at one of <see cref="NpcPositions"/>, as a child of the manager.</summary>
    public Npc? AddNpc()
    {
        if (NpcPrefab == null || NpcPositions.Count == 0) return null;
        var place = NpcPositions[Engine.Random.Range(0, NpcPositions.Count)];
        var obj = Engine.Instantiate(NpcPrefab, place.Transform.Position, place.Transform.Rotation);
        obj.Transform.SetParent(Transform, keepWorldPose: true);
        var npc = obj.GetComponent<Npc>();
        if (npc != null) NpcList.Add(npc);
        return npc;
    }
}
