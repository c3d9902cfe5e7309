/*
 * Turns JSON values into factories: Compile checks a value against its target type while the file
 * is read and returns a delegate that yields the value when an object is built. Lists, arrays and
 * nested objects recurse through CompileItems and CompileNested back into Compile, extending the
 * JSON path as they go, so a fault deep inside is reported at its own place. CompileReference
 * walks the object tree in _roots, so the roots must be parsed before it runs. Component checks it
 * cannot make yet are queued in _refChecks for CompileComponents to settle.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Data;

internal sealed partial class DescriptionReader
{
    /// <summary>Compiles a JSON value into a factory for a value of <paramref name="type"/>, validating it now.</summary>
    private Func<BuildContext, object?> Compile(JsonElement e, Type type, string path, LevelDataRangeAttribute? range = null)
    {
        // A nullable type is unwrapped here, so the branches below only see the underlying type: 5
        // for an int? compiles as an int, and null ends here.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return static _ => null;
            type = nullable;
        }

        // The branches run from the specific to the general, and the first match wins. Moving the
        // nested-object case up would swallow structs such as Vector3 that have their own JSON
        // form.
        if (type == typeof(bool)) { var v = ReadBool(e, path); return _ => v; }
        if (type == typeof(int))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw Fail(path, "expected a whole number");
            // Called only for its range check; the result is dropped and the whole number read
            // above is kept. Without a range on the field the default limit applies.
            ReadDouble(e, path, range);
            return _ => v;
        }
        if (type == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var v)) throw Fail(path, "expected a whole number");
            ReadDouble(e, path, range);
            return _ => v;
        }
        if (type == typeof(float)) { var v = ReadFloat(e, path, range); return _ => v; }
        if (type == typeof(double)) { var v = ReadDouble(e, path, range); return _ => v; }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return static _ => null;
            var v = ReadString(e, path);
            return _ => v;
        }
        if (type.IsEnum)
        {
            object v;
            if (e.ValueKind == JsonValueKind.String)
            {
                // Flag enums take "A, B" combinations; others must name one defined value.
                var isFlags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
                // For a plain enum, "A, B" can still parse to a combined number, so IsDefined has
                // to refuse it. TryParse also accepts digits: a flags enum given "5" would pass as
                // a bit pattern, hence the extra int test.
                if (!Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed) || (!isFlags && !Enum.IsDefined(type, parsed!))
                    || (isFlags && int.TryParse(e.GetString(), out _)))
                    throw Fail(path, $"'{e.GetString()}' is not one of {string.Join(", ", Enum.GetNames(type))}");
                v = parsed!;
            }
            else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) v = Enum.ToObject(type, n);
            else throw Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
            return _ => v;
        }
        if (type == typeof(Vector2)) { var f = ReadFloats(e, path, range, 2); var v = new Vector2(f[0], f[1]); return _ => v; }
        if (type == typeof(Vector3)) { var v = ReadVector3(e, path, range); return _ => v; }
        if (type == typeof(Vector4)) { var f = ReadFloats(e, path, range, 4); var v = new Vector4(f[0], f[1], f[2], f[3]); return _ => v; }
        if (type == typeof(Quaternion)) { var v = ReadRotation(e, path); return _ => v; }
        if (type == typeof(Color))
        {
            Color c;
            if (e.ValueKind == JsonValueKind.String)
            {
                if (!Color.TryParseHex(e.GetString()!, out c)) throw Fail(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            else
            {
                // Three numbers leave alpha at 1, so [1, 0, 0] becomes (1, 0, 0, 1). The field's
                // own range is not passed on; the default limit applies to the channels.
                var f = ReadFloats(e, path, 3, 4);
                c = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            return _ => c;
        }
        if (type == typeof(Template))
        {
            if (e.ValueKind == JsonValueKind.Null) return static _ => null;
            var name = ReadString(e, path);
            // HasTemplate also knows templates whose names are read but whose contents are not
            // compiled yet. The lookup itself must wait for the build, because GetTemplate throws
            // for those.
            if (!_data.HasTemplate(name)) throw Fail(path, $"no template named '{name}'");
            return ctx => ctx.LevelData.GetTemplate(name);
        }
        // Must come before the converter and nested-object cases: a component, scene object or
        // transform is pointed at by a path, not described in place.
        if (IsReferenceType(type)) return CompileReference(e, type, path);

        var converter = _data.FindConverter(type);
        if (converter != null)
        {
            var cc = new ConvertContext { LevelData = _data, File = _file, JsonPath = path };
            // The factory reads this element at build time, when the document it came from may be
            // disposed; a clone stays readable.
            var element = e.Clone();
            // The check's value is thrown away: a converter may leave out what only a built value needs.
            var check = new ConvertContext { LevelData = _data, File = _file, JsonPath = path, CheckOnly = true };
            // A LevelDataException already carries its file and path, so it passes through
            // unchanged. The listed general exceptions are given this value's path instead.
            try { converter.Convert(element, type, check); }
            catch (LevelDataException) { throw; }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or JsonException)
            {
                throw Fail(path, ex.Message);
            }
            // Converts again on each call, this time with CheckOnly false, so builds do not share
            // a result unless the converter itself caches one.
            return _ => converter.Convert(element, type, cc);
        }

        // Arrays and lists come after the converters, so a converter can claim a collection type
        // as a whole.
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = CompileItems(e, elementType, path, range);
            return ctx =>
            {
                var arr = Array.CreateInstance(elementType, items.Length);
                for (var i = 0; i < items.Length; i++) arr.SetValue(items[i](ctx), i);
                return arr;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = CompileItems(e, elementType, path, range);
            return ctx =>
            {
                // The single argument selects the capacity constructor: the list starts empty with
                // room for the items, and Add fills it in JSON order.
                var list = (IList)Activator.CreateInstance(type, items.Length)!;
                foreach (var item in items) list.Add(item(ctx));
                return list;
            };
        }
        // A struct needs no declared constructor, as Activator can create its zeroed value, but a
        // class must have a public parameterless one. Primitives without a branch above, such as
        // byte, fall through to the failure.
        if (typeof(Component).IsAssignableFrom(type) == false && (type.IsClass || type.IsValueType) && !type.IsPrimitive
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
            return CompileNested(e, type, path);

        throw Fail(path, $"level data cannot set values of type {type.Name}");
    }

    /// <summary>
    /// Compiles the elements one by one under paths such as "points[2]". The range limits the
    /// elements, not the length, and an empty array gives an empty result.
    /// </summary>
    private Func<BuildContext, object?>[] CompileItems(JsonElement e, Type elementType, string path, LevelDataRangeAttribute? range)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, "expected an array");
        var items = new Func<BuildContext, object?>[e.GetArrayLength()];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            items[i] = Compile(x, elementType, $"{path}[{i}]", range);
            i++;
        }
        return items;
    }

    /// <summary>
    /// Members the JSON leaves out keep what the constructor gave them. An unknown name is a fault,
    /// so a misspelt field cannot pass unnoticed.
    /// </summary>
    private Func<BuildContext, object?> CompileNested(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return static _ => null;
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object for {type.Name}");
        var fields = new List<(MemberInfo Member, Func<BuildContext, object?> Value)>();
        var references = new Dictionary<string, ObjectRef>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var member = MemberFacts.SettableMember(type, p.Name) ?? throw Fail($"{path}.{p.Name}", $"{type.Name} has no field '{p.Name}'");
            var mt = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // References are compiled here rather than through Compile because their ObjectRef is
            // needed below, and Compile discards it.
            if (IsReferenceType(Nullable.GetUnderlyingType(mt) ?? mt))
            {
                fields.Add((member, CompileReference(p.Value, mt, $"{path}.{p.Name}", out var reference)));
                if (reference != null) references[p.Name] = reference;
            }
            else fields.Add((member, Compile(p.Value, mt, $"{path}.{p.Name}", MemberFacts.Range(member))));
        }
        // Has to follow the loop, since it is handed the references collected from the whole
        // object.
        NoteOperations(e, type, references, path);
        return ctx =>
        {
            // Kept as object on purpose: a struct stays in one box that SetValue writes into.
            // Unboxed into a typed local, it would lose those writes.
            var obj = Activator.CreateInstance(type)!;
            foreach (var (m, v) in fields)
            {
                if (m is FieldInfo fi) fi.SetValue(obj, v(ctx));
                else ((PropertyInfo)m).SetValue(obj, v(ctx));
            }
            return obj;
        };
    }

    /// <summary>"@Root/Child" names an object of this file by path from its roots; "#Type" picks a component on it.</summary>
    private Func<BuildContext, object?> CompileReference(JsonElement e, Type type, string path) => CompileReference(e, type, path, out _);

    /// <summary>
    /// Parses the text, walks as far as this file's tree goes and leaves the rest to ctx.Resolve at
    /// build time. The out value stays null for a JSON null.
    /// </summary>
    private Func<BuildContext, object?> CompileReference(JsonElement e, Type type, string path, out ObjectRef? reference)
    {
        reference = null;
        if (e.ValueKind == JsonValueKind.Null) return static _ => null;
        var text = ReadString(e, path);
        if (!text.StartsWith('@')) throw Fail(path, $"expected a reference \"@Path/To/Object\" for {type.Name}");
        var body = text[1..];
        Type? compType = null;
        var hash = body.IndexOf('#');
        if (hash >= 0)
        {
            var typeName = body[(hash + 1)..];
            body = body[..hash];
            if (!_data.Registry.TryResolve(typeName, out var t, out var problem)) throw Fail(path, problem!);
            // A SceneObject or Transform field accepts any resolved component type here, since the
            // field does not store the component itself.
            if (!type.IsAssignableFrom(t) && type != typeof(SceneObject) && type != typeof(Transform))
                throw Fail(path, $"{t.Name} cannot be stored in a field of type {type.Name}");
            compType = t;
        }
        else if (typeof(Component).IsAssignableFrom(type)) compType = type;

        var parts = body.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw Fail(path, "empty reference");
        ObjectDescription? node = _roots.FirstOrDefault(r => r.Name == parts[0]) ?? throw Fail(path, $"no object '{parts[0]}' at the top of this file");
        var k = 1;
        for (; k < parts.Length; k++)
        {
            if (node.TemplateName != null)
            {
                // A template instance can have children listed in this file as well as those from
                // its template. Only the former are visible here, so a miss ends the walk instead
                // of failing.
                var childInOwn = node.Children.FirstOrDefault(c => c.Name == parts[k]);
                if (childInOwn == null) break;
                node = childInOwn;
                continue;
            }
            node = node.Children.FirstOrDefault(c => c.Name == parts[k]) ?? throw Fail(path, $"no object '{parts[k]}' under '{string.Join('/', parts[..k])}'");
        }
        var remainder = k < parts.Length ? string.Join('/', parts[k..]) : null;
        var r = new ObjectRef { Anchor = node, Remainder = remainder, ComponentType = compType };
        reference = r;
        // The anchor's components may not be compiled yet, so the check is queued. Targets in or
        // on a template instance are left out, because the template may supply the component.
        if (remainder == null && compType != null && node.TemplateName == null) _refChecks.Add((r, path, body));
        return ctx => ctx.Resolve(r, type);
    }
}
