using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Lobshot.Testing;

/// <summary>
/// Which parts of an assembly use which: read from the compiled code (base types, interfaces, fields, signatures,
/// attributes, locals and every type, field and method an instruction names), joined with the namespaces the source
/// files import, so a constant that the compiler inlined still counts. A part is the namespace segment after a
/// prefix (<c>Lobshot.Game.Enemies.Waves</c> belongs to <c>Enemies</c>); nested and compiler-made types belong to
/// their outermost type.
/// </summary>
public sealed class NamespaceGraph
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _edges = new();

    /// <summary>Arrows from one part to another, each with a few of the places that make it (type names or files).</summary>
    public IReadOnlyDictionary<string, Dictionary<string, SortedSet<string>>> Edges => _edges;

    /// <summary>Every part of the assembly that holds at least one type or source file.</summary>
    public SortedSet<string> Parts { get; } = new(StringComparer.Ordinal);

    public bool Has(string from, string to) => _edges.TryGetValue(from, out var t) && t.ContainsKey(to);

    public void Add(string from, string to, string where)
    {
        if (from == to) return;
        if (!_edges.TryGetValue(from, out var targets)) _edges[from] = targets = new Dictionary<string, SortedSet<string>>();
        if (!targets.TryGetValue(to, out var places)) targets[to] = places = new SortedSet<string>(StringComparer.Ordinal);
        places.Add(where);
    }

    /// <summary>The part a namespace belongs to under <paramref name="prefix"/> ("Lobshot.Game"), or null outside it.</summary>
    public static string? PartOf(string? ns, string prefix)
    {
        if (ns == null) return null;
        if (ns == prefix) return "";
        if (!ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(prefix.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Reads the compiled assembly: for every type in a part, every type it uses. <paramref name="classify"/> maps a
    /// used type to a target name (a part of this assembly, or for example "Raylib-cs"), or null to ignore it.
    /// </summary>
    public static NamespaceGraph FromAssembly(Assembly assembly, string prefix, Func<Type, string?>? classify = null)
    {
        var graph = new NamespaceGraph();
        classify ??= t => t.Assembly == assembly ? PartOf(Outermost(t).Namespace, prefix) : null;
        foreach (var type in assembly.GetTypes())
        {
            var from = PartOf(Outermost(type).Namespace, prefix);
            if (from == null) continue;
            graph.Parts.Add(from);
            var owner = Outermost(type).FullName ?? type.Name;
            foreach (var used in UsedTypes(type))
            {
                var to = classify(used);
                if (to != null) graph.Add(from, to, owner);
            }
        }
        return graph;
    }

    /// <summary>
    /// Adds the imports written in the source files under <paramref name="folder"/>: using directives of
    /// <paramref name="prefix"/> namespaces and names written out in full. A file belongs to the part its namespace
    /// line names.
    /// </summary>
    public void AddSourceImports(string folder, string prefix)
    {
        var nsLine = new Regex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline);
        var mention = new Regex(@"(?<![\w.])" + Regex.Escape(prefix) + @"\.(\w+)");
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            var ns = nsLine.Match(text);
            var from = ns.Success ? PartOf(ns.Groups[1].Value, prefix) : null;
            if (from == null) continue;
            Parts.Add(from);
            foreach (Match m in mention.Matches(text)) Add(from, m.Groups[1].Value, rel);
        }
    }

    /// <summary>Groups of parts that reach one another through arrows (cycles), each sorted, largest first.</summary>
    public List<List<string>> Cycles(Func<string, string, bool>? keep = null)
    {
        keep ??= (_, _) => true;
        var nodes = Parts.Union(_edges.Keys).Union(_edges.Values.SelectMany(t => t.Keys)).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        var counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            if (_edges.TryGetValue(v, out var targets))
                foreach (var w in targets.Keys.Where(w => keep(v, w)))
                {
                    if (!index.ContainsKey(w))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            if (group.Count > 1) result.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var n in nodes.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(n)) Visit(n);
        return result.OrderByDescending(g => g.Count).ToList();
    }

    /// <summary>One line per part: "Enemies -> Combat Core Kit".</summary>
    public string Describe() => string.Join('\n', Parts.Union(_edges.Keys).Order(StringComparer.Ordinal).Select(p =>
        $"{(p == "" ? "(root)" : p)} -> {(_edges.TryGetValue(p, out var t) ? string.Join(' ', t.Keys.Order(StringComparer.Ordinal)) : "")}"));

    public static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type one type's declaration and code name, generic arguments and element types unfolded.</summary>
    public static IEnumerable<Type> UsedTypes(Type type)
    {
        var found = new HashSet<Type>();

        void Note(Type? t)
        {
            if (t == null || t.IsGenericParameter || !found.Add(t)) return;
            if (t.HasElementType) Note(t.GetElementType());
            if (t.IsGenericType)
            {
                Note(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Note(a);
            }
        }

        void NoteAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Note(a.AttributeType);
                foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                    if (arg.Value is Type typeArg) Note(typeArg);
            }
        }

        void NoteMember(MemberInfo? m)
        {
            switch (m)
            {
                case Type t: Note(t); break;
                case FieldInfo f: Note(f.DeclaringType); Note(f.FieldType); break;
                case MethodBase mb:
                    Note(mb.DeclaringType);
                    if (mb is MethodInfo mi)
                    {
                        Note(mi.ReturnType);
                        if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) Note(a);
                    }
                    foreach (var p in mb.GetParameters()) Note(p.ParameterType);
                    break;
            }
        }

        void NoteBody(MethodBase method)
        {
            MethodBody? body;
            try { body = method.GetMethodBody(); } catch (Exception) { return; }
            if (body == null) return;
            foreach (var local in body.LocalVariables) Note(local.LocalType);
            var il = body.GetILAsByteArray();
            if (il == null) return;
            var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            var i = 0;
            while (i < il.Length)
            {
                short value = il[i++];
                if (value == 0xFE && i < il.Length) value = (short)(0xFE00 | il[i++]);
                if (!OpCodesByValue.TryGetValue(value, out var op)) break;
                switch (op.OperandType)
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        var token = BitConverter.ToInt32(il, i);
                        try { NoteMember(method.Module.ResolveMember(token, typeArgs, methodArgs)); }
                        catch (ArgumentException) { }
                        i += 4;
                        break;
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: i += 8; break;
                    case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                    default: i += 4; break;
                }
            }
        }

        Note(type.BaseType);
        foreach (var i in type.GetInterfaces()) Note(i);
        NoteAttributes(type.CustomAttributes);
        if (type.IsGenericTypeDefinition)
            foreach (var g in type.GetGenericArguments())
                foreach (var c in g.GetGenericParameterConstraints()) Note(c);
        foreach (var f in type.GetFields(Declared))
        {
            Note(f.FieldType);
            NoteAttributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(Declared)) Note(p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Note(e.EventHandlerType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            NoteMember(m);
            NoteAttributes(m.CustomAttributes);
            NoteBody(m);
        }
        found.Remove(type);
        return found;
    }
}
