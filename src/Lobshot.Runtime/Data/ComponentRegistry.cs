using System.Reflection;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Data;

/// <summary>
/// The component classes level data may name: every concrete component class of the given assemblies, by short
/// name or full name. Nothing outside this table can be created from a file.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentRegistry(params Assembly[] assemblies) : this(TypesOf(assemblies)) { }

    /// <summary>From the classes of <see cref="TypesOf"/>, when the caller scans them for more than components.</summary>
    internal ComponentRegistry(Type[] types)
    {
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            _byName[t.FullName!] = t;
            if (_byName.TryGetValue(t.Name, out var existing) && existing != t) _ambiguous.Add(t.Name);
            else _byName[t.Name] = t;
        }
    }

    /// <summary>Every class of the assemblies and of the runtime's own.</summary>
    internal static Type[] TypesOf(Assembly[] assemblies) =>
        assemblies.Append(typeof(Component).Assembly).Distinct().SelectMany(a => a.GetTypes()).ToArray();

    /// <summary>Every component class of the table.</summary>
    internal IEnumerable<Type> Types => _byName.Values.Distinct();

    public bool TryResolve(string name, out Type type, out string? problem)
    {
        problem = null;
        if (_ambiguous.Contains(name))
        {
            type = null!;
            problem = $"component type '{name}' is ambiguous; use its full name";
            return false;
        }
        if (_byName.TryGetValue(name, out type!)) return true;
        problem = $"unknown component type '{name}'";
        return false;
    }
}
