using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

public sealed partial class LevelLook
{
    /// <summary>Colours of the street's buildings that are not facades: windows, sills, cornices, trim, doors.</summary>
    private static readonly Color Window = Hex("#34506E");
    private static readonly Color[] Fixtures =
    {
        Window, Hex("#F4F0E6"), Hex("#6B625A"), Hex("#FFFFFF"), Hex("#2E3F52"), Hex("#5A3E2B"),
    };
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;

    private static readonly Color DarkWindow = new(0.1f, 0.12f, 0.2f);
    private const float LampPoolRadius = 2.4f;
    /// <summary>Lamps nearer the player than this throw no pool: from the camera it would fill the bottom corners.</summary>
    private const float NearestPoolZ = 8f;
    /// <summary>Beyond this the fog has the pools: they would only cost pixels.</summary>
    private const float FarthestPoolZ = 60f;

    /// <summary>Painted and split meshes, made once per street mesh and level (scene reloads reuse them).</summary>
    private static readonly Dictionary<(int Mesh, string Level), (Mesh Body, Mesh? Windows)> Painted = new();
    private static readonly object PaintedGate = new();

    private void ApplyStreet(Transform street)
    {
        foreach (var side in new[] { "BuildingsLeft", "BuildingsRight" })
        {
            var renderer = street.Find(side)?.SceneObject.GetComponent<MeshRenderer>();
            if (renderer?.Mesh == null) continue;
            var (body, windows) = Paint(renderer.Mesh);
            renderer.Mesh = body;
            if (windows != null) AddWindows(renderer.Transform, windows);
        }
        Tint(street, "Road", roadTint);
        Tint(street, "Markings", roadTint);
        Tint(street, "Sidewalks", sidewalkTint);
        Tint(street, "Backdrop", groundTint);
        Tint(street, "Trees", treeTint);
        if (night) LightLamps(street);
    }

    private (Mesh Body, Mesh? Windows) Paint(Mesh source)
    {
        var key = (source.Id, SceneObject.Name);
        lock (PaintedGate)
        {
            if (Painted.TryGetValue(key, out var done)) return done;
            var facadeIndex = new Dictionary<Color, int>();
            var painted = facades.Count == 0 ? source : source.Recolored(c =>
            {
                if (IsFixture(c)) return c;
                if (!facadeIndex.TryGetValue(c, out var i)) facadeIndex[c] = i = facadeIndex.Count;
                return facades[(i * 7 + 3) % facades.Count];
            }, source.Name + "." + SceneObject.Name);
            Mesh? windows = null;
            if (night)
            {
                var (picked, others) = painted.Split(c => c == Window, source.Name + ".Windows." + SceneObject.Name, painted.Name + ".Walls");
                if (picked.TriangleCount > 0)
                {
                    // Each window is two triangles in a row; light or darken them together by where they sit.
                    windows = LightWindows(picked);
                    painted = others;
                }
            }
            done = (painted, windows);
            Painted[key] = done;
            return done;
        }
    }

    private static bool IsFixture(Color c)
    {
        foreach (var f in Fixtures)
            if (MathF.Abs(f.R - c.R) + MathF.Abs(f.G - c.G) + MathF.Abs(f.B - c.B) < 0.02f) return true;
        return false;
    }

    /// <summary>Window panes lit or dark, chosen by their position so the pattern is the same every time.</summary>
    private Mesh LightWindows(Mesh panes)
    {
        var b = new MeshBuilder();
        var positions = panes.Positions;
        var lit = new Color[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            // The pane a corner belongs to, to the nearest half metre: its corners all land in the same cell.
            var cell = Kit.StableHash.Of((int)MathF.Round(p.X * 0.5f), (int)MathF.Round(p.Y * 0.4f), (int)MathF.Round(p.Z * 0.5f));
            var on = cell % 100 < litWindowsInHundred;
            lit[i] = on ? windowLight : DarkWindow;
        }
        var index = 0;
        return panes.Recolored(_ => lit[index++], panes.Name);
    }

    private static void AddWindows(Transform buildings, Mesh windows)
    {
        var obj = new SceneObject("LitWindows");
        obj.Transform.SetParent(buildings, keepWorldPose: false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = windows;
        r.Material = new Material(Color.White) { Unlit = true };
    }

    private static void Tint(Transform street, string name, Color tint)
    {
        if (tint == Color.White) return;
        var r = street.Find(name)?.SceneObject.GetComponent<MeshRenderer>();
        if (r == null) return;
        var m = r.Material;
        m.Color = new Color(m.Color.R * tint.R, m.Color.G * tint.G, m.Color.B * tint.B, m.Color.A);
    }

    /// <summary>The lamp heads glow, and each throws a warm pool of light on the street below it.</summary>
    private void LightLamps(Transform street)
    {
        var heads = street.Find("LampHeads")?.SceneObject.GetComponent<MeshRenderer>();
        if (heads?.Mesh == null) return;
        var m = heads.Material;
        m.Unlit = true;
        m.Color = new Color(1f, 0.93f, 0.7f);
        var pool = Mesh.Cylinder(LampPoolRadius, 0.01f, 16);
        var poolMaterial = new Material(new Color(1f, 0.72f, 0.3f, 0.2f)) { Unlit = true };
        foreach (var at in LampSpots(heads.Mesh, heads.Transform))
        {
            if (at.Z < NearestPoolZ || at.Z > FarthestPoolZ) continue;
            var obj = new SceneObject("LampPool");
            obj.Transform.SetParent(Transform, keepWorldPose: false);
            obj.Transform.Position = new Vector3(at.X - MathF.Sign(at.X) * 0.6f, 0.03f, at.Z);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = pool;
            r.SharedMaterial = poolMaterial;
        }
    }

    /// <summary>The middle of each lamp head (the heads are small boxes spaced metres apart).</summary>
    private static List<Vector3> LampSpots(Mesh heads, Transform at)
    {
        var spots = new List<Vector3>();
        foreach (var p in heads.Positions)
        {
            var w = at.TransformPoint(p);
            var found = false;
            for (var i = 0; i < spots.Count; i++)
            {
                if (MathF.Abs(spots[i].X - w.X) > 1f || MathF.Abs(spots[i].Z - w.Z) > 1f) continue;
                found = true;
                break;
            }
            if (!found) spots.Add(w);
        }
        return spots;
    }
}
