using System.Text.Json;

namespace Lobshot.Runtime.Data;

/// <summary>
/// Converts a JSON value of the level data into a field value of a type the core does not know (animation curves,
/// clips, meshes, ...). Concrete classes in the registered assemblies are found and used automatically. Called once
/// at load to validate, then once per build so every object gets its own value; cache inside if it is immutable.
/// Throw <see cref="LevelDataException"/> (see <see cref="ConvertContext.Fail"/>) for bad values.
/// </summary>
public interface ILevelDataConverter
{
    bool CanConvert(Type type);

    object? Convert(JsonElement value, Type type, ConvertContext context);
}

/// <summary>Where a value being converted sits in the level data.</summary>
public sealed class ConvertContext
{
    public required LevelData LevelData { get; init; }
    public required string File { get; init; }
    public required string JsonPath { get; init; }

    /// <summary>True for the call at load that only checks the value and throws it away: a converter may leave out
    /// work that only a built value needs, as long as it refuses the same values.</summary>
    public bool CheckOnly { get; init; }

    public LevelDataException Fail(string problem) => new(File, JsonPath, problem);
}
