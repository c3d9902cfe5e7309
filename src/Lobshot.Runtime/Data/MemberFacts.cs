using System.Collections.Concurrent;
using System.Reflection;

namespace Lobshot.Runtime.Data;

/// <summary>
/// What the level data's reader and checks ask of a class's members, looked up once per class and kept: the same
/// few dozen classes come back for thousands of component and nested values, and every attribute lookup makes new
/// attribute objects. Shared by every load in the process (classes never change while it runs).
/// </summary>
internal static class MemberFacts
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MemberInfo?> Settable = new();
    private static readonly ConcurrentDictionary<MemberInfo, LevelDataRangeAttribute?> Ranges = new();
    private static readonly ConcurrentDictionary<Type, (MemberInfo Member, LevelDataOperationAttribute Operation)[]> Operations = new();
    private static readonly ConcurrentDictionary<Type, string[]> Required = new();
    private static readonly ConcurrentDictionary<Type, (string Name, TemplateHoldsAttribute Holds)[]> TemplateHolds = new();
    private static readonly ConcurrentDictionary<Type, SceneNeedsAttribute?> Needs = new();

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The field or property of that name that level data may set, or null (see <see cref="DescriptionReader.FindMember"/>).</summary>
    public static MemberInfo? SettableMember(Type type, string name) =>
        Settable.GetOrAdd((type, name), static key => DescriptionReader.FindMember(key.Type, key.Name));

    public static LevelDataRangeAttribute? Range(MemberInfo member) =>
        Ranges.GetOrAdd(member, static m => m.GetCustomAttribute<LevelDataRangeAttribute>());

    /// <summary>The public members marked as operation names.</summary>
    public static (MemberInfo Member, LevelDataOperationAttribute Operation)[] OperationMembers(Type type) =>
        Operations.GetOrAdd(type, static t => t.GetMembers(BindingFlags.Instance | BindingFlags.Public)
            .Select(m => (Member: m, Operation: m.GetCustomAttribute<LevelDataOperationAttribute>()!))
            .Where(x => x.Operation != null).ToArray());

    /// <summary>Names of the fields and properties marked <see cref="LevelDataRequiredAttribute"/>.</summary>
    public static string[] RequiredMembers(Type type) =>
        Required.GetOrAdd(type, static t => t.GetMembers(AnyInstance)
            .Where(m => m is FieldInfo or PropertyInfo && m.GetCustomAttribute<LevelDataRequiredAttribute>() != null)
            .Select(m => m.Name).ToArray());

    /// <summary>The members marked <see cref="TemplateHoldsAttribute"/>, by name.</summary>
    public static (string Name, TemplateHoldsAttribute Holds)[] TemplateHoldingMembers(Type type) =>
        TemplateHolds.GetOrAdd(type, static t => t.GetMembers(AnyInstance)
            .Select(m => (m.Name, Holds: m.GetCustomAttribute<TemplateHoldsAttribute>()!))
            .Where(x => x.Holds != null).ToArray());

    public static SceneNeedsAttribute? SceneNeeds(Type type) => Needs.GetOrAdd(type, static t => t.GetCustomAttribute<SceneNeedsAttribute>());

    /// <summary>Looks up what the load's checks ask of these classes, on other threads, so that the checks find it
    /// ready (the first look at a class's members is the costly one). Nothing waits for it.</summary>
    public static void WarmInBackground(IEnumerable<Type> types)
    {
        var all = types.ToArray();
        Task.Run(() => Parallel.ForEach(all, static t =>
        {
            RequiredMembers(t);
            TemplateHoldingMembers(t);
            SceneNeeds(t);
        }));
    }
}
