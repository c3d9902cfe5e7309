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

    public ComponentRegistry(params Assembly[] assemblies)
    {
        var all = assemblies.Append(typeof(Component).Assembly).Distinct();
        foreach (var asm in all)
        {
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                _byName[t.FullName!] = t;
                if (_byName.TryGetValue(t.Name, out var existing) && existing != t) _ambiguous.Add(t.Name);
                else _byName[t.Name] = t;
            }
        }
    }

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
