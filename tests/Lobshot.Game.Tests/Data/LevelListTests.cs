/*
 * Checks that the level list of the LevelManager matches the layouts under 'Levels' in number,
 * order and place, and that a mismatch stops the load with its file and JSON path. Load builds a
 * small data folder in memory, so each case supplies only the list entries and the layout objects.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Tests.Data;

/// <summary>The number of levels is the length of the level list, and the layouts are written the same way twice.</summary>
public sealed class LevelListTests
{
    /// <summary>
    /// The project has one empty scene, and all that matters sits in the Services template.
    /// 'Elsewhere' holds a second object named B, so a reference can have a valid name and still
    /// lie outside 'Levels'.
    /// </summary>
    private static Runtime.Data.LevelData Load(string levels, string children) => LevelFolder.Load(
    [
        ("project.json", """{ "scenes": ["s.json"] }"""),
        ("s.json", """{ "objects": [] }"""),
        ("templates/Services.json", $$"""
            { "name": "Services", "children": [
                { "name": "LevelManager", "components": [ { "type": "LevelManager", "levels": [ {{levels}} ] } ] },
                { "name": "Levels", "children": [ {{children}} ] },
                { "name": "Elsewhere", "children": [ { "name": "B" } ] } ] }
            """),
    ], typeof(GameAssembly).Assembly);

    [Fact]
    public void The_number_of_levels_is_the_length_of_the_level_list()
    {
        Assert.Equal(3, LevelList.CountIn(Load("\"@Services/Levels/A\", \"@Services/Levels/B\", \"@Services/Levels/C\"",
            """{ "name": "A" }, { "name": "B" }, { "name": "C" }""")));
        Assert.Equal(10, GameRun.ShippedLevelCount);
        // Data without any level list counts as zero levels and does not throw.
        Assert.Equal(0, LevelList.CountIn(Runtime.Data.LevelData.Empty));
    }

    /// <summary>
    /// In order: too few entries, swapped entries, an entry outside 'Levels', an entry past the
    /// last layout, and no entries. Problems with the list as a whole are reported at .levels,
    /// those of one entry at its zero-based index, while the message counts levels from one.
    /// </summary>
    [Theory]
    [InlineData("\"@Services/Levels/A\"", "{ \"name\": \"A\" }, { \"name\": \"B\" }", ".levels", "lists 1 levels, but 'Levels' holds 2 layouts")]
    [InlineData("\"@Services/Levels/B\", \"@Services/Levels/A\"", "{ \"name\": \"A\" }, { \"name\": \"B\" }", ".levels[0]", "level 1 is 'B' here but 'A' under 'Levels'")]
    [InlineData("\"@Services/Levels/A\", \"@Services/Elsewhere/B\"", "{ \"name\": \"A\" }, { \"name\": \"B\" }", ".levels[1]", "every layout sits under 'Levels'")]
    [InlineData("\"@Services/Levels/A\", \"@Services/Levels/B\", \"@Services/Levels/B\"", "{ \"name\": \"A\" }, { \"name\": \"B\" }", ".levels[2]", "level 3 is 'B' here but 'nothing'")]
    [InlineData("", "", ".levels", "the level list is empty")]
    public void Level_lists_that_disagree_stop_the_load_with_file_and_path(string levels, string children, string path, string problem)
    {
        var ex = Assert.Throws<LevelDataException>(() => Load(levels, children));

        Assert.Equal("templates/Services.json", ex.File);
        // LevelManager is the first child of the template and its list sits in that child's first
        // component, so each expected path is this prefix plus the case's own ending.
        Assert.Equal("$.children[0].components[0]" + path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }
}
