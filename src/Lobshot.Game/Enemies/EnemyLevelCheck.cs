using Lobshot.Game.Core;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Enemies;

/// <summary>
/// At load: every enemy level's layout (the templates <c>Level1</c> ... of the level cycle) holds at least one
/// active pickup trigger and one run area, the places its enemies walk and run to. Without them the enemies could
/// not choose where to go once the round started. Level data without level layouts (tests) is left alone.
/// </summary>
public sealed class EnemyLevelCheck : ILevelDataCheck
{
    public void Check(LevelData data)
    {
        // The layouts are the templates Level1, Level2, ... as far as they go (the level list itself is checked apart).
        for (var number = 1; data.TryGetTemplate(LevelCycle.TemplateName(number), out var layout); number++)
        {
            if (LevelCycle.TypeOf(number) != GameTypeEnum.Enemy) continue;
            var components = data.ActiveComponents(layout.Root).Select(c => c.Component.Type).ToList();
            foreach (var (needed, why) in new[] { (typeof(EnemyPickupTrigger), "to walk to"), (typeof(EnemyRunArea), "to run to") })
                if (!components.Any(needed.IsAssignableFrom))
                    throw new LevelDataException(layout.Root.File, layout.Root.JsonPath,
                        $"level {number} is an enemy level but its layout holds no active {needed.Name}: its enemies need one {why}");
        }
    }
}
