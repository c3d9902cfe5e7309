using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Enemies;

/// <summary>
/// Dresses one enemy from the level's wardrobe (<see cref="LevelLook"/>) so the crowd is not one clone: shirt and
/// trouser colours, skin and hair, a hat or none, and a slim, middling or broad build. The choice comes from the
/// enemy's own object number, not the game's random source, so dressing a crowd never changes a round.
/// </summary>
public sealed class EnemyOutfit : Component
{
    public MeshRenderer? chest;
    public MeshRenderer? hips;
    public MeshRenderer? head;
    public List<MeshRenderer> sleeves = new();
    public List<MeshRenderer> legs = new();
    public List<MeshRenderer> skin = new();

    private static readonly Color[] Skins = { new(0.91f, 0.71f, 0.54f), new(0.78f, 0.56f, 0.39f), new(0.55f, 0.37f, 0.24f), new(0.96f, 0.8f, 0.66f), new(0.4f, 0.27f, 0.18f) };
    private static readonly Color[] Hair = { new(0.12f, 0.14f, 0.19f), new(0.35f, 0.22f, 0.12f), new(0.85f, 0.68f, 0.35f), new(0.6f, 0.6f, 0.62f), new(0.62f, 0.25f, 0.12f) };
    private static readonly float[] BuildWidths = { 0.86f, 1f, 1.2f };

    private static readonly Dictionary<(int Mesh, int Build), Mesh> BuiltBodies = new();
    private static readonly Dictionary<string, Mesh?> Hats = new(StringComparer.Ordinal);
    private static readonly Dictionary<(int Mesh, string Hat), Mesh> HattedHeads = new();
    /// <summary>Where a hat sits on the head's origin.</summary>
    private const float HatHeight = 0.25f;
    private static readonly Color HardHatColour = new(0.98f, 0.78f, 0.15f);
    private static readonly object Gate = new();

    /// <summary>The hat chosen for this enemy ("none" for a bare head).</summary>
    public string Hat { get; private set; } = "none";

    private bool _dressed;

    protected override void OnFirstFrame() => DressOnce(LevelLook.Current);

    /// <summary>Dresses the enemy unless it is dressed already (an enemy held in reserve is dressed at load).</summary>
    public void DressOnce(LevelLook? look)
    {
        if (_dressed) return;
        _dressed = true;
        Dress(look);
    }

    public void Dress(LevelLook? look)
    {
        var id = SceneObject.Id;
        var shirts = look?.shirts;
        var trousers = look?.trousers;
        if (shirts is { Count: > 0 })
        {
            var c = shirts[Pick(id, 1, shirts.Count)];
            Paint(chest, c);
            foreach (var s in sleeves) Paint(s, c);
        }
        if (trousers is { Count: > 0 })
        {
            var c = trousers[Pick(id, 2, trousers.Count)];
            Paint(hips, c);
            foreach (var l in legs) Paint(l, c);
        }
        var skinColour = Skins[Pick(id, 3, Skins.Length)];
        foreach (var s in skin) Paint(s, skinColour);
        Paint(head, skinColour);
        if (head != null && head.Materials.Count > 1) head.Materials[1] = new Material(Hair[Pick(id, 4, Hair.Length)]);

        var build = Pick(id, 5, BuildWidths.Length);
        Widen(chest, build);
        Widen(hips, build);

        var hats = look?.hats;
        Hat = hats is { Count: > 0 } ? hats[Pick(id, 6, hats.Count)] : "none";
        var hatMesh = HatMesh(Hat);
        if (hatMesh != null && head?.Mesh != null && head.Mesh.SubMeshCount == 2) PutOnHat(head, hatMesh, id);
    }

    /// <summary>The hat takes the place of the hair (the head's second part), so a hatted head costs what a bare one
    /// does and wears the hat in the hair's material.</summary>
    private void PutOnHat(MeshRenderer headRenderer, Mesh hat, int id)
    {
        var source = headRenderer.Mesh!;
        lock (Gate)
        {
            if (!HattedHeads.TryGetValue((source.Id, Hat), out var hatted))
            {
                hatted = new MeshBuilder()
                    .AddSubMesh(source, 0, Matrix4x4.Identity).NextSubMesh()
                    .AddSubMesh(hat, 0, Matrix4x4.CreateTranslation(0f, HatHeight, 0f))
                    .Build(source.Name + "." + Hat);
                HattedHeads[(source.Id, Hat)] = hatted;
            }
            headRenderer.Mesh = hatted;
        }
        var colour = Hat == "hardhat" ? HardHatColour : HatColours[Pick(id, 7, HatColours.Length)];
        headRenderer.Materials[1] = new Material(colour);
    }

    private static int Pick(int id, int salt, int count) => (int)(Kit.StableHash.Of(id, salt, 0x5eed) % (uint)count);

    private static void Paint(MeshRenderer? r, Color c)
    {
        if (r == null || r.Materials.Count == 0) return;
        r.Material.Color = c;
    }

    private static void Widen(MeshRenderer? r, int build)
    {
        if (r?.Mesh == null || BuildWidths[build] == 1f) return;
        var source = r.Mesh;
        lock (Gate)
        {
            if (!BuiltBodies.TryGetValue((source.Id, build), out var wide))
            {
                var w = BuildWidths[build];
                var scale = Matrix4x4.CreateScale(w, 1f, 1f + (w - 1f) * 0.5f);
                wide = new MeshBuilder().AddSubMeshes(source, scale).Build(source.Name + ".Build" + build);
                BuiltBodies[(source.Id, build)] = wide;
            }
            r.Mesh = wide;
        }
    }

    private static readonly Color[] HatColours = { new(0.85f, 0.22f, 0.2f), new(0.18f, 0.35f, 0.75f), new(0.15f, 0.16f, 0.2f), new(0.92f, 0.9f, 0.85f), new(0.2f, 0.55f, 0.3f) };

    /// <summary>The low-poly hats, built once; null for "none" or a name that is no hat.</summary>
    public static Mesh? HatMesh(string name)
    {
        lock (Gate)
        {
            if (Hats.TryGetValue(name, out var mesh)) return mesh;
            var b = new MeshBuilder();
            switch (name)
            {
                case "cap":
                    b.AddFrustum(0.175f, 0.12f, 0.1f, new Vector3(0f, 0f, 0f), slices: 6);
                    b.AddBox(new Vector3(0.2f, 0.02f, 0.14f), new Vector3(0f, -0.04f, 0.19f));
                    break;
                case "beanie":
                    b.AddFrustum(0.18f, 0.09f, 0.16f, new Vector3(0f, 0.02f, 0f), slices: 6);
                    break;
                case "hardhat":
                    b.AddFrustum(0.19f, 0.11f, 0.13f, new Vector3(0f, 0.01f, 0f), slices: 6);
                    b.AddCylinder(0.25f, 0.02f, new Vector3(0f, -0.05f, 0.02f), slices: 6);
                    break;
                case "tophat":
                    b.AddCylinder(0.13f, 0.26f, new Vector3(0f, 0.1f, 0f), slices: 6);
                    b.AddCylinder(0.22f, 0.02f, new Vector3(0f, -0.03f, 0f), slices: 6);
                    break;
                default:
                    Hats[name] = null;
                    return null;
            }
            mesh = b.Build("Hat." + name);
            Hats[name] = mesh;
            return mesh;
        }
    }
}
