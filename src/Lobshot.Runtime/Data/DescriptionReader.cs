/*
 * Reads one file's objects into an ObjectDescription tree, then fills in their components. Call
 * ParseRoots or ParseSingleRoot first and CompileComponents after it: the first step sets _roots
 * and queues component JSON in _componentWork, and the second resolves references against that
 * tree. The object and component counters run over the whole file, so a reader serves one file.
 * The Read helpers at the end are shared by both steps and report a bad value by throwing what
 * Fail creates.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Data;

/// <summary>
/// Turns one scene or template file into validated descriptions. Pass one reads the object tree; pass two compiles the
/// component fields, so references may point forwards. Every error names the file and the JSON path.
/// </summary>
internal sealed partial class DescriptionReader
{
    /// <summary>
    /// Names are compared by exact case, so "Name" is refused. A new object property must be added
    /// here as well as in ParseObject, or files using it are rejected.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "keepAcrossScenes",
    };

    private readonly LevelData _data;
    private readonly string _file;
    /// <summary>
    /// Filled by ParseObject and drained by CompileComponents. An object is queued after its
    /// children, so child components are compiled before those of their parent.
    /// </summary>
    private readonly List<(ObjectDescription Obj, JsonElement Json)> _componentWork = new();
    /// <summary>
    /// References whose component type could not be checked when they were compiled, with the path
    /// and text for the error message.
    /// </summary>
    private readonly List<(ObjectRef Ref, string Path, string Text)> _refChecks = new();
    /// <summary>
    /// The starting points for "@" references; empty or incomplete until the first pass has
    /// finished.
    /// </summary>
    private List<ObjectDescription> _roots = new();
    private int _objectCount;
    private int _componentCount;

    public DescriptionReader(LevelData data, string file)
    {
        _data = data;
        _file = file;
    }

    /// <summary>
    /// Returns the reader's own list, not a copy, and appends to it.
    /// </summary>
    public List<ObjectDescription> ParseRoots(JsonElement array, string path)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fail(path, "expected an array of objects");
        var i = 0;
        foreach (var e in array.EnumerateArray())
        {
            _roots.Add(ParseObject(e, $"{path}[{i}]", null));
            i++;
        }
        return _roots;
    }

    /// <summary>
    /// Template files hold one root. It is stored in _roots too, so a reference inside the template
    /// starts with the root's own name.
    /// </summary>
    public ObjectDescription ParseSingleRoot(JsonElement obj, string path)
    {
        var root = ParseObject(obj, path, null);
        _roots = new List<ObjectDescription> { root };
        return root;
    }

    /// <summary>Pass two: component types and fields, once every object of the file is known.</summary>
    public void CompileComponents()
    {
        foreach (var (obj, json) in _componentWork) ParseComponents(obj, json);
        // Cleared so that a second call would not add the same components again.
        _componentWork.Clear();
        // Component references are checked once every component of the file is known.
        foreach (var (r, path, text) in _refChecks)
            if (!r.Anchor.Components.Any(c => r.ComponentType!.IsAssignableFrom(c.Type)))
                throw Fail(path, $"'{text}' has no {r.ComponentType!.Name}");
        _refChecks.Clear();
        // Comes last, when the components of the file are compiled and their references checked.
        CheckOperations();
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. Optional properties that are absent stay
    /// null in the description, which keeps "not set" apart from a set value.
    /// </summary>
    private ObjectDescription ParseObject(JsonElement e, string path, ObjectDescription? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "expected an object");
        // Counts before testing, so exactly the maximum is allowed and the next object fails.
        // Nested children count as well.
        if (++_objectCount > LevelDataLimits.MaxObjectsPerFile) throw Fail(path, $"more than {LevelDataLimits.MaxObjectsPerFile} objects in one file");
        // Checked before anything is read, so a misspelt property is reported instead of being
        // silently ignored.
        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw Fail($"{path}.{p.Name}", $"unknown object property '{p.Name}'");

        var description = new ObjectDescription { File = _file, JsonPath = path, Parent = parent };
        if (e.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) throw Fail($"{path}.template", "expected a template name");
            description.TemplateName = tpl.GetString()!;
            if (!_data.HasTemplate(description.TemplateName)) throw Fail($"{path}.template", $"no template named '{description.TemplateName}'");
            // An instance without a name takes its template's name. HasName stays false in that
            // case, which tells this default from a name written in the file.
            description.Name = description.TemplateName;
        }
        if (e.TryGetProperty("name", out var name))
        {
            description.Name = ReadString(name, $"{path}.name");
            description.HasName = true;
        }
        else if (description.TemplateName == null) throw Fail(path, "an object needs a \"name\"");

        if (e.TryGetProperty("tag", out var tag)) description.Tag = ReadString(tag, $"{path}.tag");
        if (e.TryGetProperty("layer", out var layer))
        {
            var ln = ReadString(layer, $"{path}.layer");
            // The table returns -1 for an unknown name, so index 0 is a valid layer and the test
            // must be below 0.
            var li = _data.Layers.IndexOf(ln);
            if (li < 0) throw Fail($"{path}.layer", $"unknown layer '{ln}'");
            description.Layer = li;
        }
        // Left null when absent: for a template instance, LevelData.ActiveComponents then falls
        // back to the active state of the template's root.
        if (e.TryGetProperty("active", out var active)) description.Active = ReadBool(active, $"{path}.active");
        if (e.TryGetProperty("keepAcrossScenes", out var keep)) description.SurvivesSceneLoads = ReadBool(keep, $"{path}.keepAcrossScenes");
        if (e.TryGetProperty("position", out var pos)) description.Position = ReadVector3(pos, $"{path}.position");
        if (e.TryGetProperty("rotation", out var rot)) description.Rotation = ReadRotation(rot, $"{path}.rotation");
        // A single number scales evenly: 2 becomes (2, 2, 2). Otherwise three numbers are
        // required.
        if (e.TryGetProperty("scale", out var scale))
            description.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(scale, $"{path}.scale")) : ReadVector3(scale, $"{path}.scale");

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail($"{path}.children", "expected an array");
            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                // The index goes into the child's path, as in "$.objects[0].children[2]", and the
                // description becomes the child's parent.
                description.Children.Add(ParseObject(c, $"{path}.children[{i}]", description));
                i++;
            }
        }
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail($"{path}.components", "expected an array");
            // Only queued, because a field may refer to an object that comes later in the file.
            _componentWork.Add((description, comps));
        }
        return description;
    }

    /// <summary>
    /// Resolves the component types of one object and compiles their fields in JSON order. Values
    /// are checked now but set only when FieldDescription.Apply runs.
    /// </summary>
    private void ParseComponents(ObjectDescription obj, JsonElement comps)
    {
        var i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            // Uses the index before it is raised on the next line, so the first component is
            // components[0].
            var cpath = $"{obj.JsonPath}.components[{i}]";
            i++;
            if (++_componentCount > LevelDataLimits.MaxComponentsPerFile) throw Fail(cpath, $"more than {LevelDataLimits.MaxComponentsPerFile} components in one file");
            if (c.ValueKind != JsonValueKind.Object) throw Fail(cpath, "expected an object");
            if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                throw Fail(cpath, "a component needs a \"type\"");
            if (!_data.Registry.TryResolve(typeEl.GetString()!, out var type, out var problem))
                throw Fail($"{cpath}.type", problem!);

            var description = new ComponentDescription { Type = type, JsonPath = cpath, Json = c.Clone() };
            foreach (var p in c.EnumerateObject())
            {
                // This key picks the class, so a member called "type" cannot be set from level
                // data.
                if (p.Name == "type") continue;
                var fpath = $"{cpath}.{p.Name}";
                var member = MemberFacts.SettableMember(type, p.Name)
                    ?? throw Fail(fpath, $"{type.Name} has no field '{p.Name}' that level data can set");
                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                var factory = Compile(p.Value, memberType, fpath, MemberFacts.Range(member));
                // The flag covers a member that is itself a reference. A list of components is not
                // marked, though its items compile as references.
                description.Fields.Add(new FieldDescription { Member = member, Value = factory, IsReference = IsReferenceType(memberType) });
            }
            obj.Components.Add(description);
        }
    }

    /// <summary>
    /// Finds the member that level data may set under this name, or null. It climbs from the type
    /// to its bases one level at a time, because reflection does not return a base class's private
    /// members through the derived type. The most derived match wins, and a field goes before a
    /// property on the same level.
    /// </summary>
    internal static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            // Read-only and constant fields are passed over, and a non-public field needs
            // LevelDataFieldAttribute. A field that fails the test does not end the search; the
            // property and the base types are still tried.
            if (f != null && !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<NotLevelDataAttribute>() == null
                && (f.IsPublic || f.GetCustomAttribute<LevelDataFieldAttribute>() != null))
                return f;
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            // Without the attribute both accessors must be public, so a property with a private
            // setter has to opt in. Indexers are excluded because they need an argument.
            if (p != null && p.SetMethod != null && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<NotLevelDataAttribute>() == null
                && ((p.SetMethod.IsPublic && p.GetMethod?.IsPublic == true) || p.GetCustomAttribute<LevelDataFieldAttribute>() != null))
                return p;
        }
        return null;
    }

    /// <summary>
    /// Decides which types are written as "@" paths; subclasses of Component are included.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail" inside
    /// expressions such as ?? and switch arms.
    /// </summary>
    private LevelDataException Fail(string path, string problem) => new(_file, path, problem);

    private string ReadString(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(path, "expected a string");

    private bool ReadBool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, "expected true or false"),
    };

    /// <summary>
    /// The range is tested on the double, before narrowing to float can round the value.
    /// </summary>
    private float ReadFloat(JsonElement e, string path, LevelDataRangeAttribute? range = null) => (float)ReadDouble(e, path, range);

    /// <summary>A number within its range: finite, and within the field's own range or the default limit.</summary>
    private double ReadDouble(JsonElement e, string path, LevelDataRangeAttribute? range)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v)) throw Fail(path, "expected a number");
        range ??= LevelDataRangeAttribute.Default;
        // A literal such as 1e999 can parse to infinity, so finiteness is tested as well as the
        // range. The message quotes the number as written in the file.
        if (!double.IsFinite(v) || !range.Contains(v)) throw Fail(path, $"{e.GetRawText()} is out of range: expected a number {range.Describe()}");
        return v;
    }

    /// <summary>
    /// For callers without a field range; the numbers are then held to the default limit.
    /// </summary>
    private float[] ReadFloats(JsonElement e, string path, params int[] lengths) => ReadFloats(e, path, null, lengths);

    /// <summary>
    /// The lengths are alternatives, so 3, 4 means three or four numbers. The array's length is
    /// checked before its numbers are read, and the range applies to each number.
    /// </summary>
    private float[] ReadFloats(JsonElement e, string path, LevelDataRangeAttribute? range, params int[] lengths)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array of {string.Join(" or ", lengths)} numbers");
        var n = e.GetArrayLength();
        if (!lengths.Contains(n)) throw Fail(path, $"expected {string.Join(" or ", lengths)} numbers, found {n}");
        var result = new float[n];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            result[i] = ReadFloat(x, $"{path}[{i}]", range);
            i++;
        }
        return result;
    }

    private Vector3 ReadVector3(JsonElement e, string path, LevelDataRangeAttribute? range = null)
    {
        var f = ReadFloats(e, path, range, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>Three numbers are Euler degrees, four a quaternion (x, y, z, w) of some length.</summary>
    private Quaternion ReadRotation(JsonElement e, string path)
    {
        // The count decides the meaning, so [0, 90, 0] is read as angles and [0, 0, 0, 1] as a
        // quaternion.
        var f = ReadFloats(e, path, 3, 4);
        if (f.Length == 3) return Rotation.Euler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // Normalizing divides by the length, so a quaternion near zero is refused. Written as a
        // negated "greater than" so that NaN would fail too.
        if (!(q.Length() > 1e-6f)) throw Fail(path, "a rotation of four numbers needs a length above 0");
        // Only the direction matters: [0, 0, 0, 2] has length 2 and becomes (0, 0, 0, 1).
        return Quaternion.Normalize(q);
    }
}
