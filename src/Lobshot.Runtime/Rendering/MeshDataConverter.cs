/*
 * Turns a JSON value into a Mesh: a string is looked up by name, and an object is built through
 * MeshBuilder and remembered under its JSON text. Convert sorts the parts into sub-mesh order and
 * passes each one to AddShape, which reads the fields with the small Read helpers and calls the
 * matching generator. Those helpers carry the field's path along, so Fail can report exactly where
 * in the level a value is wrong. The description cache is static and is locked whenever it is
 * touched. Some of the readers are internal because MaterialDataConverter uses them too.
 */
using System.Numerics;
using System.Text.Json;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Reads meshes from level data. A mesh is a shape name ("box", "sphere", "capsule", "cylinder", "cone", "plane",
/// "quad"), a name registered in <see cref="RenderAssets"/>, a shape object
/// (<c>{"shape": "box", "size": [1, 2, 1], "color": "#FF8800"}</c>) or a combination
/// (<c>{"parts": [ {"shape": "sphere", "radius": 0.3, "offset": [0, 1.6, 0]}, ... ]}</c>; a part's "subMesh" number
/// puts it in that sub-mesh). Equal descriptions give the same shared mesh, so every instance of a template draws in
/// one batch.
/// </summary>
public sealed class MeshDataConverter : ILevelDataConverter
{
    /// <summary>
    /// Keyed by the raw JSON text, compared character by character: the same shape written with
    /// other spacing or field order is a separate entry and a separate mesh.
    /// </summary>
    private static readonly Dictionary<string, Mesh> ByDescription = new(StringComparer.Ordinal);

    public bool CanConvert(Type type) => type == typeof(Mesh);

    /// <summary>
    /// An object goes through the cache, then the builder, then back into the cache. A bad
    /// description throws before the store, so it leaves no entry and fails again the next time it
    /// is read.
    /// </summary>
    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            // Built-in names are tried first, so a mesh registered as "box" is not reached by that
            // name.
            var shape = SimpleShape(name);
            if (shape != null) return shape;
            if (RenderAssets.TryGetMesh(name, out var named)) return named;
            throw context.Fail($"no mesh named '{name}' (shapes: box, sphere, capsule, cylinder, cone, plane, quad)");
        }
        if (value.ValueKind != JsonValueKind.Object) throw context.Fail("expected a mesh: a shape name or an object");
        var key = value.GetRawText();
        // The lock covers only the lookup, not the building below.
        lock (ByDescription)
        {
            if (ByDescription.TryGetValue(key, out var cached)) return cached;
        }
        var builder = new MeshBuilder();
        // When "parts" is present, a "shape", "color" or "offset" beside it is not read; only
        // "name" is still used.
        if (value.TryGetProperty("parts", out var parts))
        {
            if (parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0) throw context.Fail("\"parts\" must be a non-empty array");
            var list = new List<(int Sub, int Index, JsonElement Part)>();
            var i = 0;
            foreach (var p in parts.EnumerateArray())
            {
                // A part without "subMesh", or with a fraction such as 1.5, goes to sub-mesh 0. A
                // part that is not an object also gets 0 here and is rejected later by AddShape.
                var sub = p.ValueKind == JsonValueKind.Object && p.TryGetProperty("subMesh", out var s) && s.TryGetInt32(out var n) ? n : 0;
                if (sub < 0) throw Fail(context, $"parts[{i}].subMesh", "must be 0 or more");
                // The original index is kept for two uses: it breaks ties in the sort and names
                // the part in error messages after the order has changed.
                list.Add((sub, i++, p));
            }
            // MeshBuilder can only append to its current sub-mesh, so parts of one number must
            // come together. List.Sort is not stable, hence the comparison by index. Parts
            // numbered 1, 0, 1 are added in the order 1, 0, 2 and give two sub-meshes, the second
            // holding parts 0 and 2.
            list.Sort(static (a, b) => a.Sub != b.Sub ? a.Sub.CompareTo(b.Sub) : a.Index.CompareTo(b.Index));
            var current = list[0].Sub;
            foreach (var (sub, index, part) in list)
            {
                // The range is closed only when the number changes, so the numbers set the order
                // and gaps are not kept: 0 and 2 give two sub-meshes, not three.
                if (sub != current) { builder.NextSubMesh(); current = sub; }
                AddShape(builder, part, context, $"parts[{index}]");
            }
        }
        else AddShape(builder, value, context, null);
        // A name that is not a string is passed over rather than reported. The name is part of the
        // cached text, so two names for one shape make two meshes.
        var name2 = value.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "Mesh";
        var mesh = builder.Build(name2);
        lock (ByDescription) ByDescription[key] = mesh;
        return mesh;
    }

    /// <summary>
    /// Returns the shared default-size meshes, the same instances that code gets from calls such as
    /// Mesh.Box(). Matching is case-sensitive, and null lets the caller try the registered meshes.
    /// </summary>
    private static Mesh? SimpleShape(string name) => name switch
    {
        "box" => Mesh.Box(),
        "sphere" => Mesh.Sphere(),
        "capsule" => Mesh.Capsule(),
        "cylinder" => Mesh.Cylinder(),
        "cone" => Mesh.Cone(),
        "plane" => Mesh.Plane(),
        "quad" => Mesh.Quad(),
        _ => null,
    };

    /// <summary>
    /// Appends one shape to the builder's current sub-mesh. The path in at is null when the shape
    /// is the whole value and "parts[2]" or similar inside a combination. Fields that the chosen
    /// shape does not use are not looked at.
    /// </summary>
    private static void AddShape(MeshBuilder b, JsonElement e, ConvertContext ctx, string? at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(ctx, at, "expected a shape object");
        var shape = ReadString(e, "shape", ctx, at) ?? throw Fail(ctx, at, "a part needs a \"shape\"");
        var offset = ReadVector(e, "offset", ctx, at) ?? Vector3.Zero;
        var rotation = ReadRotation(e, ctx, at);
        var color = ReadColor(e, "color", ctx, at) ?? Color.White;
        switch (shape)
        {
            case "box":
                b.AddBox(ReadSize3(e, ctx, at) ?? Vector3.One, offset, rotation, color);
                break;
            case "sphere":
                b.AddSphere(ReadFloat(e, "radius", 0.5f, ctx, at), offset, color, ReadInt(e, "slices", MeshBuilder.DefaultSphereSlices, ctx, at),
                    ReadInt(e, "stacks", MeshBuilder.DefaultSphereStacks, ctx, at), rotation, ReadVector(e, "scale", ctx, at));
                break;
            case "capsule":
                b.AddCapsule(ReadFloat(e, "radius", 0.5f, ctx, at), ReadFloat(e, "height", 2f, ctx, at), offset, rotation, color,
                    ReadInt(e, "slices", MeshBuilder.DefaultCapsuleSlices, ctx, at), ReadInt(e, "rings", MeshBuilder.DefaultCapsuleRings, ctx, at));
                break;
            case "cylinder":
                b.AddCylinder(ReadFloat(e, "radius", 0.5f, ctx, at), ReadFloat(e, "height", 2f, ctx, at), offset, rotation, color,
                    ReadInt(e, "slices", MeshBuilder.DefaultCylinderSlices, ctx, at));
                break;
            case "cone":
                b.AddCone(ReadFloat(e, "radius", 0.5f, ctx, at), ReadFloat(e, "height", 1f, ctx, at), offset, rotation, color,
                    ReadInt(e, "slices", MeshBuilder.DefaultCylinderSlices, ctx, at));
                break;
            case "plane":
            {
                var size = e.TryGetProperty("size", out var s) ? Floats(s, ctx, Join(at, "size"), 2) : new[] { 10f, 10f };
                b.AddPlane(new Vector2(size[0], size[1]), offset, rotation, color);
                break;
            }
            case "quad":
            {
                // A quarter turn of -90 degrees about X takes the plane's +Y normal to -Z, so
                // without a rotation this quad faces the same way as Mesh.Quad.
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
                var size = e.TryGetProperty("size", out var s) ? Floats(s, ctx, Join(at, "size"), 2) : new[] { 1f, 1f };
                b.AddPlane(new Vector2(size[0], size[1]), offset, q * (rotation ?? Quaternion.Identity), color);
                break;
            }
            default:
                if (!RenderAssets.TryGetMesh(shape, out var named))
                    throw Fail(ctx, Join(at, "shape"), $"unknown shape '{shape}' (box, sphere, capsule, cylinder, cone, plane, quad or a registered mesh)");
                // The part's colour multiplies the vertex colours of the registered mesh instead
                // of replacing them, and its sub-meshes are merged into the current one.
                b.Add(named, offset, rotation, color, ReadVector(e, "scale", ctx, at));
                break;
        }
    }

    /// <summary>
    /// A single number means equal sides, so 2 gives (2, 2, 2); null means the field is absent and
    /// leaves the default to the caller.
    /// </summary>
    private static Vector3? ReadSize3(JsonElement e, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty("size", out var s)) return null;
        if (s.ValueKind == JsonValueKind.Number) return new Vector3(Float(s, ctx, Join(at, "size")));
        var f = Floats(s, ctx, Join(at, "size"), 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Null means absent. A field written as JSON null is present and fails the kind check, as it
    /// does in the number readers.
    /// </summary>
    internal static string? ReadString(JsonElement e, string name, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(ctx, Join(at, name), "expected a string");
        return v.GetString();
    }

    internal static float ReadFloat(JsonElement e, string name, float fallback, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw Fail(ctx, Join(at, name), "expected a number");
        // Zero passes; a negative number and one that LevelDataNumber refuses share one message.
        if (!LevelDataNumber.TryRead(v, out var f) || f < 0) throw Fail(ctx, Join(at, name), $"expected a number of 0 or more, at most {LevelDataRangeAttribute.DefaultLimit:G6}");
        return f;
    }

    /// <summary>
    /// The 3 to 64 range binds only values given in the data; the fallback is returned unchecked.
    /// </summary>
    private static int ReadInt(JsonElement e, string name, int fallback, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < 3 || n > 64)
            throw Fail(ctx, Join(at, name), "expected a whole number from 3 to 64");
        return n;
    }

    /// <summary>
    /// A single number fills all three components, so a "scale" of 2 is uniform and an "offset" of
    /// 2 moves by (2, 2, 2).
    /// </summary>
    private static Vector3? ReadVector(JsonElement e, string name, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(Float(v, ctx, Join(at, name)));
        var f = Floats(v, ctx, Join(at, name), 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Quaternion? ReadRotation(JsonElement e, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty("rotation", out var v)) return null;
        var f = Floats(v, ctx, Join(at, "rotation"), 3);
        return Rotation.Euler(f[0], f[1], f[2]);
    }

    internal static Color? ReadColor(JsonElement e, string name, ConvertContext ctx, string? at)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        return ParseColor(v, ctx, Join(at, name));
    }

    /// <summary>
    /// The length is checked here because Floats wants an exact count. Three numbers get alpha 1,
    /// so [1, 0, 0] is opaque red; nothing here limits components to 0 to 1.
    /// </summary>
    internal static Color ParseColor(JsonElement v, ConvertContext ctx, string? at)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHex(v.GetString()!, out var c)) throw Fail(ctx, at, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            return c;
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 3 or > 4) throw Fail(ctx, at, "expected a colour \"#RRGGBB\" or [r, g, b(, a)]");
        var f = Floats(v, ctx, at, v.GetArrayLength());
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// The array must have exactly count entries. Errors name the whole array, not the entry at
    /// fault.
    /// </summary>
    private static float[] Floats(JsonElement v, ConvertContext ctx, string? at, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Fail(ctx, at, $"expected an array of {count} numbers");
        var f = new float[count];
        var i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Fail(ctx, at, $"expected an array of {count} numbers");
            f[i++] = Float(x, ctx, at);
        }
        return f;
    }

    private static float Float(JsonElement x, ConvertContext ctx, string? at) =>
        LevelDataNumber.TryRead(x, out var f) ? f : throw Fail(ctx, at, $"expected {LevelDataNumber.Expected}");

    /// <summary>
    /// Extends a path inside the value: "parts[2]" and "size" give "parts[2].size", and a null path
    /// gives just "size".
    /// </summary>
    internal static string? Join(string? at, string name) => at == null ? name : $"{at}.{name}";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and ?:
    /// expressions. A null path blames the value itself.
    /// </summary>
    internal static LevelDataException Fail(ConvertContext ctx, string? at, string problem)
        => new(ctx.File, at == null ? ctx.JsonPath : $"{ctx.JsonPath}.{at}", problem);
}
