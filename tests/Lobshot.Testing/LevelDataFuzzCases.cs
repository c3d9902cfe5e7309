namespace Lobshot.Testing;

/// <summary>What the fuzzer plays for a case: the level the mutated file belongs to, else one picked by the seed.</summary>
public static class LevelDataFuzzCases
{
    public static int LevelFor(LevelDataMutator.Mutation mutation, int seed)
    {
        var name = Path.GetFileNameWithoutExtension(mutation.File);
        if (name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name[5..], out var n)) return n - 1;
        return (int)((uint)seed % 10);
    }
}
