/*
 * Checks method names that level data gives as strings, so that a wrong name fails at load with
 * its path. The work has two steps: NoteOperations queues a check for each named method while
 * values are read, and CheckOperations later drains the queue. The wait is needed because a
 * reference without a type takes the first component of its target, which may not have been read
 * yet. A name that passes is recorded in the level data; the first one that fails throws.
 */
using System.Reflection;
using System.Text.Json;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Data;

internal sealed partial class DescriptionReader
{
    private readonly List<OperationCheck> _operationChecks = new();

    /// <summary>
    /// Signatures lists alternatives, any one of which is enough; each holds no parameter type or
    /// just one, which the error text in CheckOperations relies on.
    /// </summary>
    private sealed record OperationCheck(ObjectRef Target, string Text, string Method, Type[][] Signatures, string Path);

    /// <summary>Operation names of one value read from level data, to be resolved once the file's components are known.</summary>
    private void NoteOperations(JsonElement e, Type type, IReadOnlyDictionary<string, ObjectRef> references, string path)
    {
        foreach (var (member, attribute) in MemberFacts.OperationMembers(type))
        {
            if (!e.TryGetProperty(member.Name, out var method) || method.ValueKind != JsonValueKind.String) continue;
            // Without a target the call does nothing, whatever it names.
            if (!references.TryGetValue(attribute.TargetField, out var target)) continue;
            // An absent argument becomes a default element of kind Undefined, which SignaturesFor
            // turns into a call without parameters.
            var argument = attribute.ArgumentField != null && e.TryGetProperty(attribute.ArgumentField, out var a) ? a : default;
            var text = e.GetProperty(attribute.TargetField).GetString()!;
            _operationChecks.Add(new OperationCheck(target, text, method.GetString()!, SignaturesFor(argument), $"{path}.{member.Name}"));
        }
    }

    /// <summary>Checks every noted operation name against the component its target names, and records it.</summary>
    private void CheckOperations()
    {
        foreach (var check in _operationChecks)
        {
            var type = TargetType(check.Target)
                ?? throw Fail(check.Path, $"cannot tell which component '{check.Text}' names; write it as '{check.Text}#Type'");
            var found = check.Signatures.Any(s => FindOperation(type, check.Method, s) != null);
            if (!found)
            {
                var what = check.Signatures[0].Length == 0 ? "no argument" : string.Join(" or ", check.Signatures.Select(s => s[0].Name));
                var near = NearestOperation(type, check.Method);
                throw Fail(check.Path, $"{type.Name} has no public operation '{check.Method}' taking {what}{(near != null ? $" (did you mean '{near}'?)" : "")}");
            }
            _data.NoteOperation(new LevelDataOperation(_file, check.Path, type, check.Method));
        }
        // Emptied so that a later call does not check and record the same operations again.
        _operationChecks.Clear();
    }

    /// <summary>The component type a reference resolves to when built: the one it names, else the first on the object.</summary>
    private static Type? TargetType(ObjectRef r)
    {
        if (r.ComponentType != null && r.ComponentType != typeof(Component)) return r.ComponentType;
        // The anchor's own component list does not describe an object further down a path or one
        // made from a template, so the type must be written out.
        if (r.Remainder != null || r.Anchor.TemplateName != null) return null;
        return r.Anchor.Components.FirstOrDefault()?.Type;
    }

    /// <summary>A public operation returning nothing, with exactly these parameters.</summary>
    internal static MethodInfo? FindOperation(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }

    /// <summary>
    /// A JSON number does not tell float from int, so a method taking either will do.
    /// </summary>
    private static Type[][] SignaturesFor(JsonElement argument) => argument.ValueKind switch
    {
        JsonValueKind.String => [[typeof(string)]],
        JsonValueKind.Number => [[typeof(float)], [typeof(int)]],
        JsonValueKind.True or JsonValueKind.False => [[typeof(bool)]],
        _ => [Type.EmptyTypes],
    };

    private static string? NearestOperation(Type type, string name)
    {
        string? best = null;
        // Only names fewer than three edits away are suggested: 'Opne' is two from 'Open' and
        // qualifies. On a tie the first found stays.
        var bestDistance = 3;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Property setters return void too, but are special names and no useful suggestion.
            if (m.ReturnType != typeof(void) || m.IsSpecialName) continue;
            var d = Distance(name, m.Name);
            if (d < bestDistance) (best, bestDistance) = (m.Name, d);
        }
        return best;
    }

    /// <summary>
    /// Edit distance by insertions, deletions and substitutions, case-sensitive, keeping only two
    /// rows of the table.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1], previous[j]) + 1, previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        // The last swap moved the finished row into previous.
        return previous[b.Length];
    }
}
