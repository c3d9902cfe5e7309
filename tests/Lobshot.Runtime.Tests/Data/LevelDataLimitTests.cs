/*
 * Loads small scenes written as JSON literals and checks that bad ones fail with a
 * LevelDataException naming the file, the place and the problem. The first class covers number
 * ranges, size limits, broken templates and syntax errors; most of its tests go through Refused,
 * which hands back the caught exception for closer checks. The second covers needs that components
 * declare through attributes: a service in the scene, a component on a template's root, a field
 * that must be set. The small component classes at the end are its subjects, named in the JSON by
 * their type names.
 */
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Data;

/// <summary>Damaged or hostile level data is refused at load, on one line with the file and the place.</summary>
public class LevelDataLimitTests
{
    /// <summary>
    /// The assembly holding the test components, so that type names such as "Sample" in the JSON
    /// can be resolved.
    /// </summary>
    private static readonly System.Reflection.Assembly[] Types = [typeof(Sample).Assembly];

    /// <summary>
    /// Assert.Throws accepts this exact exception type only, so a parser or overflow exception
    /// escaping from the load fails the test too.
    /// </summary>
    private static LevelDataException Refused(string objectsJson, params (string Name, string Json)[] templates) =>
        Assert.Throws<LevelDataException>(() => LevelFolder.LoadScene(objectsJson, Types, null, templates));

    /// <summary>
    /// Each row gives the objects array, the path of the bad value within it and a piece of the
    /// expected problem text. The numbers fail in different ways: 1e39 is past what a float holds,
    /// 1e400 past even a double, while 2147483647 still fits an int and is refused all the same.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { """[ { "name": "A", "position": [1e308, 0, 0] } ]""", "$[0].position[0]", "out of range" },
        { """[ { "name": "A", "scale": 1e7 } ]""", "$[0].scale", "out of range" },
        { """[ { "name": "A", "rotation": [0, 0, 0, 0] } ]""", "$[0].rotation", "length above 0" },
        { """[ { "name": "A", "components": [ { "type": "RigidBody", "Mass": 1e39 } ] } ]""", "$[0].components[0].Mass", "out of range" },
        { """[ { "name": "A", "components": [ { "type": "RigidBody", "Mass": 0 } ] } ]""", "$[0].components[0].Mass", "out of range" },
        { """[ { "name": "A", "components": [ { "type": "SphereCollider", "Radius": 0 } ] } ]""", "$[0].components[0].Radius", "out of range" },
        { """[ { "name": "A", "components": [ { "type": "BoxCollider", "Size": [1, -1, 1] } ] } ]""", "$[0].components[0].Size[1]", "out of range" },
        { """[ { "name": "A", "components": [ { "type": "Sample", "Number": 2147483647 } ] } ]""", "$[0].components[0].Number", "out of range" },
        { """[ { "name": "A", "components": [ { "type": "Sample", "Speed": 1e400 } ] } ]""", "$[0].components[0].Speed", "out of range" },
        { """[ { "name": "A", "components": [ { "type": "Sample", "Values": [1, -3e9] } ] } ]""", "$[0].components[0].Values[1]", "whole number" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Numbers_outside_what_their_field_can_take_are_refused(string objects, string path, string problem)
    {
        var ex = Refused(objects);
        Assert.Equal("main.json", ex.File);
        // The array is loaded as the "objects" member of main.json, so $[0].scale in a row is
        // reported as $.objects[0].scale.
        Assert.Equal(path.Replace("$", "$.objects"), ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// Builds a JSON array of n equal items: n = 3 and "1" give [1,1,1].
    /// </summary>
    private static string Copies(int n, string item) => "[" + string.Join(",", Enumerable.Repeat(item, n)) + "]";

    /// <summary>
    /// The first three rows go one past a limit read from LevelDataLimits, so they keep testing the
    /// edge when a limit is changed.
    /// </summary>
    public static TheoryData<string, string> TooMuch => new()
    {
        { Copies(LevelDataLimits.MaxArrayLength + 1, "1"), "an array of" },
        { Copies(LevelDataLimits.MaxObjectsPerFile + 1, """{ "name": "A" }"""), "objects in one file" },
        { $$"""[ { "name": "{{new string('n', LevelDataLimits.MaxStringLength + 1)}}" } ]""", "a string of" },
        { new string('[', 100) + new string(']', 100), "nested deeper than" },
        // 200 instances of a template of 200 objects: a small file that would build 40,000 objects.
        { Copies(200, """{ "template": "Crowd" }"""), "builds more than" },
    };

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void A_file_holding_too_much_is_refused_with_a_clear_message(string objects, string problem)
    {
        // One root and 199 children make the 200 objects of the template. It is passed along with
        // every row, but only the last row uses it.
        var crowd = $$"""{ "name": "Crowd", "children": {{Copies(199, """{ "name": "C" }""")}} }""";
        var ex = Refused(objects, ("Crowd", crowd));
        Assert.Contains(problem, ex.Message);
        Assert.True(ex.Message.Length < 400, ex.Message);
    }

    [Fact]
    public void Of_several_broken_template_files_the_first_by_name_is_reported_with_the_place_in_it()
    {
        // The templates are given as c, b, a, and both c and b are broken. Reporting b.json shows
        // that the choice follows the file names and not the order given; a.json is sound and is
        // passed over.
        var huge = new string('n', LevelDataLimits.MaxStringLength + 1);
        var ex = Refused("[]",
            ("c", "{ broken"),
            ("b", $$"""{ "name": "B", "children": [ { "name": "C" }, { "name": "D", "tag": "{{huge}}" } ] }"""),
            ("a", """{ "name": "A" }"""));
        Assert.Equal(Path.Combine("templates", "b.json"), ex.File);
        // A template file holds its object at the top, so this path has no "objects" step in it.
        Assert.Equal("$.children[1].tag", ex.JsonPath);
        Assert.Contains("a string of", ex.Problem);
    }

    [Fact]
    public void A_string_is_measured_as_it_reads_not_as_it_is_escaped_in_the_file()
    {
        // Six bytes in the file for every character of the tag.
        var escaped = string.Concat(Enumerable.Repeat("\\u0041", LevelDataLimits.MaxStringLength / 2));
        // The tag has half the allowed characters but takes six bytes for each, three times the
        // limit's number. A check on the raw bytes would refuse it.
        var data = LevelFolder.LoadScene($$"""[ { "name": "A", "tag": "{{escaped}}" } ]""", Types);
        Assert.Equal(LevelDataLimits.MaxStringLength / 2, data.Scenes[0].Roots[0].Tag!.Length);
    }

    [Fact]
    public void A_syntax_error_is_one_line_with_line_and_column()
    {
        var ex = Refused("[\n  { \"name\": \"A\" },\n  { \"name\": : 1 }\n]");
        Assert.Equal("main.json", ex.File);
        // For a syntax error the place is a line and column instead of a path. Both count from 1:
        // on the third line the name's quotes span columns 5 to 10, the first colon is at 11 and
        // the stray one at 13.
        Assert.Equal("line 3, column 13", ex.JsonPath);
        Assert.DoesNotContain("LineNumber", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void Text_quoted_from_the_data_cannot_spread_the_message_over_many_lines()
    {
        // The doubled backslashes leave JSON escapes in the text, which decode to real line
        // breaks. The type name thus reads as 3400 characters with 400 breaks, and a message under
        // 600 characters cannot quote it whole.
        var name = string.Concat(Enumerable.Repeat("Line\\nof the file\\n", 200));
        var ex = Refused($$"""[ { "name": "A", "components": [ { "type": "{{name}}" } ] } ]""");
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 600, $"{ex.Message.Length} characters");
    }
}

/// <summary>What a component needs to run is checked at load, not met as an exception every frame.</summary>
public class ComponentNeedsTests
{
    private static readonly System.Reflection.Assembly[] Types = [typeof(Sample).Assembly];

    /// <summary>
    /// A null problem means the scene must load. One NeedyService satisfies the user, while none or
    /// two are refused. The template "Bare" does hold a NeedyService, but on a child, and only the
    /// root counts.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "S", "components": [ { "type": "NeedyService" } ] }, { "name": "U", "components": [ { "type": "ServiceUser" } ] } ]""", null)]
    [InlineData("""[ { "name": "U", "components": [ { "type": "ServiceUser" } ] } ]""", "needs a NeedyService in the scene 'main', and there is none")]
    [InlineData("""[ { "name": "S", "components": [ { "type": "NeedyService" }, { "type": "NeedyService" } ] }, { "name": "U", "components": [ { "type": "ServiceUser" } ] } ]""", "there are 2")]
    [InlineData("""[ { "name": "W", "components": [ { "type": "WiredPart", "target": "@W" } ] } ]""", null)]
    [InlineData("""[ { "name": "W", "components": [ { "type": "WiredPart" } ] } ]""", "WiredPart needs 'target' to run")]
    [InlineData("""[ { "name": "F", "components": [ { "type": "Factory", "made": "Good" } ] } ]""", null)]
    [InlineData("""[ { "name": "F", "components": [ { "type": "Factory", "made": "Bare" } ] } ]""", "the template 'Bare' has no NeedyService on its root")]
    public void Services_a_component_looks_for_and_fields_it_cannot_run_without_are_checked(string objects, string? problem)
    {
        (string, string)[] templates =
        [
            ("Good", """{ "name": "Good", "components": [ { "type": "NeedyService" } ] }"""),
            ("Bare", """{ "name": "Bare", "children": [ { "name": "Deeper", "components": [ { "type": "NeedyService" } ] } ] }"""),
        ];
        if (problem == null)
        {
            // Finishing without an exception is the whole check for a sound scene.
            LevelFolder.LoadScene(objects, Types, null, templates);
            return;
        }
        var ex = Assert.Throws<LevelDataException>(() => LevelFolder.LoadScene(objects, Types, null, templates));
        Assert.Contains(problem, ex.Problem);
        // Even when the lack is in a template, the path leads to the scene object that asked for
        // it.
        Assert.StartsWith("$.objects[", ex.JsonPath);
    }
}

/// <summary>
/// The service that the scene and template checks look for; it declares no needs, so it can load by
/// itself.
/// </summary>
public sealed class NeedyService : Lobshot.Runtime.Scenes.Component;

/// <summary>
/// The attribute alone drives the check: the scene must hold exactly one NeedyService, wherever in
/// the scene it sits relative to the user.
/// </summary>
[SceneNeeds(typeof(NeedyService))]
public sealed class ServiceUser : Lobshot.Runtime.Scenes.Component;

public sealed class Factory : Lobshot.Runtime.Scenes.Component
{
    /// <summary>
    /// Set from a template name in the JSON; the attribute has the load look for a NeedyService on
    /// that template's root.
    /// </summary>
    [TemplateHolds(typeof(NeedyService))] public Template? made;
}

public sealed class WiredPart : Lobshot.Runtime.Scenes.Component
{
    [LevelDataRequired] public Lobshot.Runtime.Scenes.SceneObject? target;
}
