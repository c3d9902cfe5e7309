using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// Low-poly things that give a street its character, made by code: market stalls, parked cars, a park, a
/// construction site, snow banks and the finale's bunting. Each kind is one merged mesh (one draw), built once and
/// shared by every load of the level. Nothing here has a collider: the dressing stands where nobody walks (against
/// the buildings, at the kerb away from the crowd's ground, or overhead).
/// </summary>
public static class StreetDressing
{
    private static readonly Dictionary<string, Mesh?> Built = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The kinds a level may name.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "market", "cars", "park", "construction", "snowbanks", "finale" };

    public static void Build(LevelLook look, Transform parent)
    {
        foreach (var kind in look.dressing)
        {
            var mesh = MeshFor(kind);
            if (mesh == null)
            {
                look.Engine.Log.Warning($"Level look '{look.SceneObject.Name}' names street dressing '{kind}', which does not exist; known: {string.Join(", ", Kinds)}.");
                continue;
            }
            var obj = new SceneObject("Dressing." + kind);
            obj.Transform.SetParent(parent, keepWorldPose: false);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = Plain;
        }
    }

    private static readonly Material Plain = new(Color.White);

    public static Mesh? MeshFor(string kind)
    {
        lock (Gate)
        {
            if (Built.TryGetValue(kind, out var mesh)) return mesh;
            var b = new MeshBuilder();
            switch (kind)
            {
                case "market": Market(b); break;
                case "cars": Cars(b); break;
                case "park": Park(b); break;
                case "construction": Construction(b); break;
                case "snowbanks": SnowBanks(b); break;
                case "finale": Finale(b); break;
                default: Built[kind] = null; return null;
            }
            mesh = b.Build("Dressing." + kind);
            Built[kind] = mesh;
            return mesh;
        }
    }

    private static Color C(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>A fixed scatter in 0..1 from an index, so the dressing looks the same every time.</summary>
    private static float Jitter(int i, int salt) => Kit.StableHash.Of(i, salt) % 1000 / 1000f;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static readonly Color Wood = C(0x9A6A3F);
    private static readonly Color DarkWood = C(0x6E4B32);
    private static readonly Color Steel = C(0x3A3F45);

    /// <summary>Stalls against the buildings on both sides, striped awnings leaning out over the sidewalk.</summary>
    private static void Market(MeshBuilder b)
    {
        Color[][] awnings = { new[] { C(0xD83B30), C(0xF4F0E6) }, new[] { C(0x2F8F5B), C(0xF4F0E6) }, new[] { C(0x2F6FD8), C(0xF2C14E) }, new[] { C(0xE0862B), C(0xF4F0E6) } };
        Color[] goods = { C(0xE0352B), C(0xF2C14E), C(0x6BBF3A), C(0xE88A2B), C(0x9B4DCA) };
        var n = 0;
        foreach (var side in new[] { -1f, 1f })
            for (var z = 4f; z < 70f; z += 9.5f, n++)
            {
                var x = side * 10.5f;
                var stripes = awnings[n % awnings.Length];
                // Posts, counter and crates of goods.
                foreach (var dz in new[] { -1.2f, 1.2f })
                {
                    b.AddBox(new Vector3(0.08f, 2.3f, 0.08f), new Vector3(x - side * 0.5f, 1.39f, z + dz), color: DarkWood);
                    b.AddBox(new Vector3(0.08f, 2.3f, 0.08f), new Vector3(x + side * 0.4f, 1.39f, z + dz), color: DarkWood);
                }
                b.AddBox(new Vector3(0.9f, 0.85f, 2.5f), new Vector3(x, 0.66f, z), color: Wood);
                for (var k = 0; k < 5; k++)
                    b.AddSphere(0.16f, new Vector3(x - side * 0.25f + (k % 2) * 0.2f, 1.2f, z - 0.9f + k * 0.45f), goods[(n + k) % goods.Length], 6, 4);
                // The awning: stripes across, tilted down towards the street.
                for (var s = 0; s < 6; s++)
                    b.AddBox(new Vector3(1.7f, 0.06f, 0.46f), new Vector3(x - side * 0.15f, 2.5f, z - 1.15f + s * 0.46f), Roll(side * 14f), stripes[s % 2]);
            }
    }

    /// <summary>Cars parked at the kerb near the player and beyond the crowd, where no enemy walks.</summary>
    private static void Cars(MeshBuilder b)
    {
        Color[] paints = { C(0xD83B30), C(0x2F6FD8), C(0xF2C14E), C(0xE8E6E0), C(0x3E9A6B), C(0x2B2F36), C(0xE0862B) };
        var spots = new (float X, float Z)[] { (-6.1f, -10f), (6.1f, -4f), (-6.1f, 52f), (6.1f, 57f), (-6.1f, 64f), (6.1f, 70f), (-6.1f, 80f), (6.1f, 86f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            var paint = paints[i % paints.Length];
            var glass = C(0x22303F);
            b.AddBox(new Vector3(1.8f, 0.7f, 4.2f), new Vector3(x, 0.65f, z), color: paint);
            b.AddBox(new Vector3(1.6f, 0.62f, 2.2f), new Vector3(x, 1.3f, z - 0.2f), color: glass);
            b.AddBox(new Vector3(1.62f, 0.08f, 2.0f), new Vector3(x, 1.64f, z - 0.2f), color: paint);
            foreach (var wx in new[] { -0.85f, 0.85f })
                foreach (var wz in new[] { -1.35f, 1.35f })
                    b.AddCylinder(0.36f, 0.26f, new Vector3(x + wx, 0.36f, z + wz), Roll(90f), C(0x1C1E22), 8);
            b.AddBox(new Vector3(1.5f, 0.14f, 0.05f), new Vector3(x, 0.78f, z - 2.1f), color: C(0xFFF3C4));
            b.AddBox(new Vector3(1.5f, 0.14f, 0.05f), new Vector3(x, 0.78f, z + 2.1f), color: C(0xC8302A));
        }
    }

    /// <summary>Lawns along the sidewalks, round trees, flower beds, hedges and benches.</summary>
    private static void Park(MeshBuilder b)
    {
        Color[] leaves = { C(0x4E9A45), C(0x6DAA55), C(0x3F8744) };
        Color[] flowers = { C(0xE84D8A), C(0xF2C14E), C(0xF4F0E6), C(0x9B4DCA) };
        var n = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(2.2f, 0.04f, 70f), new Vector3(side * 9.9f, 0.26f, 36f), color: C(0x5E9E4E));
            b.AddBox(new Vector3(0.35f, 0.55f, 70f), new Vector3(side * 10.95f, 0.5f, 36f), color: C(0x3F7A3A));
            for (var z = 3f; z < 70f; z += 7f, n++)
            {
                var x = side * (10.3f + Jitter(n, 1) * 0.3f);
                var h = 2.4f + Jitter(n, 2) * 1.4f;
                b.AddCylinder(0.16f, h, new Vector3(x, 0.24f + h / 2f, z), color: DarkWood, slices: 6);
                b.AddSphere(1.1f + Jitter(n, 3) * 0.5f, new Vector3(x, 0.24f + h + 0.6f, z), leaves[n % leaves.Length], 7, 5);
                for (var k = 0; k < 4; k++)
                    b.AddSphere(0.14f, new Vector3(x - side * 0.9f, 0.36f, z + 1.5f + k * 0.35f), flowers[(n + k) % flowers.Length], 5, 3);
                if (n % 2 == 0)
                {
                    b.AddBox(new Vector3(0.5f, 0.07f, 1.6f), new Vector3(side * 8.6f, 0.7f, z + 3.5f), color: Wood);
                    b.AddBox(new Vector3(0.07f, 0.5f, 1.6f), new Vector3(side * 8.85f, 0.95f, z + 3.5f), color: Wood);
                    b.AddBox(new Vector3(0.4f, 0.45f, 0.08f), new Vector3(side * 8.6f, 0.47f, z + 2.8f), color: Steel);
                    b.AddBox(new Vector3(0.4f, 0.45f, 0.08f), new Vector3(side * 8.6f, 0.47f, z + 4.2f), color: Steel);
                }
            }
        }
    }

    /// <summary>Barriers and cones at the kerb, scaffolding up one building and a crane over the rooftops.</summary>
    private static void Construction(MeshBuilder b)
    {
        var orange = C(0xF07A1A);
        var white = C(0xF4F0E6);
        var yellow = C(0xF2C14E);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = 50f; z < 80f; z += 2.2f)
            {
                b.AddBox(new Vector3(0.1f, 0.3f, 2f), new Vector3(side * 6.6f, 0.8f, z), color: (int)(z / 2.2f) % 2 == 0 ? orange : white);
                b.AddBox(new Vector3(0.08f, 0.8f, 0.08f), new Vector3(side * 6.6f, 0.4f, z - 0.9f), color: Steel);
            }
            for (var z = -6f; z < 12f; z += 3f)
            {
                b.AddCone(0.22f, 0.6f, new Vector3(side * 6.5f, 0.3f, z), color: orange, slices: 8);
                b.AddCylinder(0.17f, 0.08f, new Vector3(side * 6.5f, 0.36f, z), color: white, slices: 8);
            }
            // Scaffold: a grid of poles and boards in front of a facade.
            for (var level = 0; level < 4; level++)
            {
                var y = 0.3f + level * 2.2f;
                b.AddBox(new Vector3(0.6f, 0.06f, 12f), new Vector3(side * 10.6f, y + 2f, 30f + side * 8f), color: Wood);
                for (var z = 24f; z <= 36f; z += 3f)
                    b.AddBox(new Vector3(0.07f, 2.2f, 0.07f), new Vector3(side * 10.35f, y + 1.1f, z + side * 8f), color: yellow);
            }
        }
        // The crane: a lattice tower far down the street and its jib across the sky.
        var towerX = 20f;
        var towerZ = 95f;
        for (var y = 0f; y < 36f; y += 3f)
        {
            foreach (var dx in new[] { -0.8f, 0.8f })
                foreach (var dz in new[] { -0.8f, 0.8f })
                    b.AddBox(new Vector3(0.14f, 3f, 0.14f), new Vector3(towerX + dx, y + 1.5f, towerZ + dz), color: yellow);
            b.AddBox(new Vector3(1.7f, 0.1f, 0.1f), new Vector3(towerX, y + 3f, towerZ - 0.8f), Roll(30f), yellow);
        }
        b.AddBox(new Vector3(34f, 0.6f, 0.6f), new Vector3(towerX - 12f, 37f, towerZ), color: yellow);
        b.AddBox(new Vector3(2.4f, 2f, 2f), new Vector3(towerX + 3f, 36f, towerZ), color: Steel);
        b.AddBox(new Vector3(0.05f, 14f, 0.05f), new Vector3(towerX - 20f, 30f, towerZ), color: Steel);
        b.AddBox(new Vector3(1.4f, 1f, 1.4f), new Vector3(towerX - 20f, 22.5f, towerZ), color: C(0x8A5C33));
    }

    /// <summary>Heaps of swept snow along both kerbs and white caps on the lamp-side of the sidewalk.</summary>
    private static void SnowBanks(MeshBuilder b)
    {
        var snow = C(0xF2F6FA);
        var n = 0;
        foreach (var side in new[] { -1f, 1f })
            for (var z = -12f; z < 100f; z += 2.6f, n++)
            {
                var r = 0.5f + Jitter(n, 5) * 0.45f;
                b.AddSphere(r, new Vector3(side * (7.35f + Jitter(n, 6) * 0.3f), 0.05f, z + Jitter(n, 7)), snow, 7, 4, scale: new Vector3(1.3f, 0.55f, 1.8f));
            }
    }

    /// <summary>Strings of bunting across the street, gold arches over it and a row of lights at the finish.</summary>
    private static void Finale(MeshBuilder b)
    {
        Color[] flags = { C(0xE5484D), C(0xF2C14E), C(0x2F6FD8), C(0x2EBD59), C(0xE84D8A), C(0xF4F0E6) };
        var gold = C(0xE8B83A);
        for (var line = 0; line < 4; line++)
        {
            var z = 8f + line * 12f;
            const float height = 6.2f;
            b.AddBox(new Vector3(22f, 0.04f, 0.04f), new Vector3(0f, height, z), color: Steel);
            for (var k = 0; k < 20; k++)
            {
                var x = -10.5f + k * 1.1f;
                var sag = 0.9f * (1f - MathF.Pow(x / 11f, 2));
                b.AddCone(0.28f, 0.6f, new Vector3(x, height - sag - 0.3f, z), Pitch(180f), flags[(k + line) % flags.Length], 3);
            }
        }
        // Arches of gold over the far end, where the last of them come from.
        foreach (var z in new[] { 40f, 56f })
        {
            foreach (var x in new[] { -7.6f, 7.6f })
                b.AddBox(new Vector3(0.5f, 8f, 0.5f), new Vector3(x, 4f, z), color: gold);
            b.AddBox(new Vector3(16f, 0.7f, 0.5f), new Vector3(0f, 8.2f, z), color: gold);
            b.AddBox(new Vector3(10f, 1.4f, 0.2f), new Vector3(0f, 9.2f, z), color: C(0xB0262B));
        }
    }
}
