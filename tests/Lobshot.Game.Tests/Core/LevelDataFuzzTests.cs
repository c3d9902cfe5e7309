using Lobshot.Game.Dev;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Tests.Core;

/// <summary>
/// The shipped level data, damaged in a few hundred seeded ways, is refused with a level-data error or plays without a
/// single exception; nothing hangs. (<c>level-data-fuzz</c> in the benchmarks runs thousands.)
/// </summary>
public class LevelDataFuzzTests
{
    private const int Cases = 240;
    private const int PlayEvery = 8;
    private const int PlayedFrames = 90;

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Mutated_level_data_is_refused_or_plays_cleanly()
    {
        using var fuzz = new LevelDataFuzz(Assets);
        var faults = new List<string>();
        var refused = 0;
        for (var seed = 0; seed < Cases; seed++)
        {
            var frames = seed % PlayEvery == 0 ? PlayedFrames : 0;
            var outcome = fuzz.Run(seed, (folder, m) => LevelDataTrial.Run(folder, LevelDataFuzzCases.LevelFor(m, seed), frames, seed), TimeSpan.FromSeconds(10));
            if (outcome.Fault != null) faults.Add(outcome.ToString());
            if (outcome.Refused) refused++;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Most mutations break the data; a fuzzer whose cases all load would test nothing.
        Assert.InRange(refused, Cases / 2, Cases);
    }

    [Fact]
    public void An_enemy_level_without_its_layout_is_refused_at_load()
    {
        using var fuzz = new LevelDataFuzz(Assets);
        var level = Path.Combine(fuzz.Folder, "templates", "levels", "Level2.json");
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
        node["children"]!.AsArray().RemoveAt(0); // the enemy layout: pickup triggers and run areas
        File.WriteAllText(level, node.ToJsonString());
        var ex = Assert.Throws<LevelDataException>(() => LevelDataTrial.Run(fuzz.Folder, 1, 0));
        Assert.Equal(Path.Combine("templates", "levels", "Level2.json"), ex.File);
        Assert.Contains("EnemyPickupTrigger", ex.Problem);
    }
}
