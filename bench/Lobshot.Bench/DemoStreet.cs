/*
 * Fills an Engine with a fixed scene and keeps it moving from the frame loop. Build is the entry
 * point: it places camera, light, scenery, crowd, coins, effects and flying items by index
 * arithmetic with no random numbers, so the layout is the same on each run. The body mesh, limb
 * mesh and face texture are made once and shared by the crowd. DemoWalker, DemoSpinner and
 * DemoLobber then animate the objects in Update from the engine clock, using the phases and limb
 * pivots that Build hands them.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Bench;

/// <summary>
/// A level-10-sized street built in code for the render benchmark and visual checks: road, sidewalks, 24 buildings,
/// stripes, 75 walking low-poly humanoids with faces and shadows, coins, looping effects and flying trails.
/// </summary>
public static class DemoStreet
{
    public const int Humanoids = 75;

    private static readonly Color[] Shirts =
    {
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.7f, 0.35f), new(0.6f, 0.3f, 0.75f),
    };

    private static readonly Color[] Walls =
    {
        new(0.93f, 0.78f, 0.6f), new(0.75f, 0.82f, 0.9f), new(0.95f, 0.65f, 0.55f), new(0.7f, 0.85f, 0.7f), new(0.9f, 0.9f, 0.82f),
    };

    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        cam.Transform.Position = new Vector3(0, 6.5f, -9);
        cam.Transform.Rotation = Rotation.Euler(22, 0, 0);

        var sun = engine.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Rotation.Euler(50, -35, 0);
        engine.CreateObject("Render Settings").AddComponent<RenderSettings>();

        // The road's top lies at y = 0 (centre -0.05 plus half of 0.1), the level the humanoids
        // stand on. It covers x -5 to 5, and the sidewalks start right at those edges with their
        // tops at y = 0.2.
        Box(engine, "Road", new Vector3(0, -0.05f, 40), new Vector3(10, 0.1f, 110), new Color(0.36f, 0.37f, 0.42f));
        Box(engine, "Sidewalk L", new Vector3(-7, 0.05f, 40), new Vector3(4, 0.3f, 110), new Color(0.72f, 0.7f, 0.66f));
        Box(engine, "Sidewalk R", new Vector3(7, 0.05f, 40), new Vector3(4, 0.3f, 110), new Color(0.72f, 0.7f, 0.66f));
        // Centred at 0.01 with height 0.02, a stripe rises just above the road, so the two top
        // faces don't share a plane and flicker.
        for (var i = 0; i < 15; i++) Box(engine, "Stripe", new Vector3(0, 0.01f, i * 6f), new Vector3(0.25f, 0.02f, 2.5f), new Color(0.95f, 0.95f, 0.9f));
        for (var i = 0; i < 24; i++)
        {
            // Even i goes left and odd i right, while the integer i / 2 gives both the same z, so
            // 24 buildings form 12 facing pairs 8.5 apart.
            var side = i % 2 == 0 ? -1 : 1;
            // The remainder varies the height from 5 to 11 without random numbers: i = 3 gives 111
            // % 7 = 6, so h = 11. Placing the centre at h / 2 keeps the base on y = 0.
            var h = 5f + (i * 37 % 7);
            Box(engine, "Building", new Vector3(side * 12.5f, h / 2, (i / 2) * 8.5f), new Vector3(7, h, 7.5f), Walls[i % Walls.Length]);
        }

        var body = HumanoidBody();
        var limb = Mesh.Capsule(0.13f, 0.8f);
        var face = FaceTexture();
        for (var i = 0; i < Humanoids; i++)
        {
            var root = engine.CreateObject("Enemy");
            // Nine columns at x -4 to 4, with a new row every 4.2 units: i = 20 is column 2, row
            // 2, so it stands at (-2, 0, 14.4).
            root.Transform.Position = new Vector3(-4 + (i % 9), 0, 6 + (i / 9) * 4.2f);
            root.Transform.Rotation = Rotation.Euler(0, 180, 0);
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = body;
            // Material order follows sub-mesh order in HumanoidBody: the shirt goes to torso and
            // hips, the face to the head. Swapping the two Add calls would put the face on the
            // torso.
            r.Materials.Add(new Material(Shirts[i % Shirts.Length]));
            r.Materials.Add(new Material(new Color(0.98f, 0.8f, 0.65f), face));
            root.AddComponent<BlobShadow>();
            var walker = root.AddComponent<DemoWalker>();
            // Offsets each walker's sine so that the crowd doesn't step in unison.
            walker.Phase = i * 0.37f;
            walker.Limbs = new Transform[4];
            for (var k = 0; k < 4; k++)
            {
                // The pivot sits at the shoulder or hip and the visible part hangs 0.38 below it,
                // so turning the pivot swings the limb from its top end instead of about its
                // middle.
                var pivot = engine.CreateObject(k < 2 ? "Arm" : "Leg", root.Transform);
                pivot.Transform.LocalPosition = k < 2 ? new Vector3(k == 0 ? -0.42f : 0.42f, 1.45f, 0) : new Vector3(k == 2 ? -0.16f : 0.16f, 0.8f, 0);
                var part = engine.CreateObject("Part", pivot.Transform);
                part.Transform.LocalPosition = new Vector3(0, -0.38f, 0);
                var pr = part.AddComponent<MeshRenderer>();
                pr.Mesh = limb;
                pr.Materials.Add(new Material(k < 2 ? Shirts[i % Shirts.Length] : new Color(0.25f, 0.27f, 0.35f)));
                // Slots 0 and 1 must hold the arms and 2 and 3 the legs, because DemoWalker picks
                // the swing direction from the index alone.
                walker.Limbs[k] = pivot.Transform;
            }
        }

        var coin = Mesh.Cylinder(0.3f, 0.08f, 10);
        for (var i = 0; i < 20; i++)
        {
            var c = engine.CreateObject("Coin");
            c.Transform.Position = new Vector3(-4.5f + (i % 10), 0.6f, 3 + (i / 10) * 20);
            c.Transform.Rotation = Rotation.Euler(90, 0, 0);
            var cr = c.AddComponent<MeshRenderer>();
            cr.Mesh = coin;
            cr.Materials.Add(new Material(new Color(1f, 0.8f, 0.15f)) { Emission = new Color(0.25f, 0.18f, 0f) });
            c.AddComponent<DemoSpinner>();
        }

        for (var i = 0; i < 3; i++)
        {
            var fx = engine.CreateObject("Smoke");
            fx.Transform.Position = new Vector3(-3 + i * 3, 0.2f, 12 + i * 6);
            var p = fx.AddComponent<ParticleEffect>();
            p.Loop = true;
            p.Duration = 1f;
            p.EmissionRate = 60;
            p.Shape = ParticleShape.Cone;
            p.Gravity = 0.3f;
            p.StartColor = new Color(1f, 0.55f, 0.15f);
            p.SizeMin = 0.15f;
            p.SizeMax = 0.3f;
        }

        for (var i = 0; i < 6; i++)
        {
            var item = engine.CreateObject("Item");
            var ir = item.AddComponent<MeshRenderer>();
            ir.Mesh = Mesh.Sphere(0.2f);
            ir.Materials.Add(new Material(new Color(0.9f, 0.2f, 0.2f)));
            var t = item.AddComponent<TrailRenderer>();
            t.StartColor = new Color(1, 1, 1, 0.8f);
            // Phase runs from 0 to 5/6 and serves twice in DemoLobber: it spreads the items along
            // the arc in time and gives each its own lane.
            item.AddComponent<DemoLobber>().Phase = i / 6f;
        }
    }

    private static void Box(Engine engine, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Materials.Add(new Material(color));
    }

    /// <summary>Torso, hips and head in one mesh; the head is its own sub-mesh so it can wear the face.</summary>
    public static Mesh HumanoidBody() => new MeshBuilder()
        .AddBox(new Vector3(0.7f, 0.75f, 0.38f), new Vector3(0, 1.3f, 0))
        .AddBox(new Vector3(0.6f, 0.3f, 0.34f), new Vector3(0, 0.82f, 0), color: new Color(0.3f, 0.3f, 0.38f))
        .NextSubMesh()
        .AddSphere(0.27f, new Vector3(0, 1.95f, 0), slices: 8, stacks: 6)
        .Build("Humanoid");

    /// <summary>Two eyes and a grin in the middle of a skin-coloured picture: the front of the head.</summary>
    public static Texture FaceTexture()
    {
        // The picture is plain white; the skin tone comes from the colour Build gives the head's
        // material along with this texture.
        var t = new Texture(64, 32, Color.White, "Face") { Filter = TextureFilter.Bilinear };
        var ink = new Color(0.12f, 0.1f, 0.12f);
        // The features mirror each other around column 32, the middle of the 64 wide picture: eyes
        // at 26 and 38, mouth corners at the same columns.
        t.FillEllipse(26, 12, 2.5f, 3.5f, ink);
        t.FillEllipse(38, 12, 2.5f, 3.5f, ink);
        t.DrawLine(26, 21, 32, 24, 1.6f, ink);
        t.DrawLine(32, 24, 38, 21, 1.6f, ink);
        return t;
    }
}

/// <summary>Swings arms and legs and walks in place: the limb motion of an animated crowd.</summary>
public sealed class DemoWalker : Component, IFrameUpdate
{
    public float Phase;
    /// <summary>
    /// Starts empty so that Update has nothing to turn until pivots are assigned.
    /// </summary>
    public Transform[] Limbs = Array.Empty<Transform>();

    public void Update()
    {
        // The factor 6 is in radians per second, so one full swing takes 2π / 6, about 1.05
        // seconds.
        var t = Engine.Time.Time * 6f + Phase;
        var swing = MathF.Sin(t) * 35f;
        for (var k = 0; k < Limbs.Length; k++)
        {
            // The signs for k = 0 to 3 come out as +, -, -, +, so each arm swings together with
            // the leg on the other side, as in a real walk.
            var s = (k % 2 == 0 ? 1 : -1) * (k < 2 ? 1 : -1) * swing;
            Limbs[k].LocalRotation = Rotation.Euler(s, 0, 0);
        }
        // Sways the body 8 degrees either way at half the limb rate. This overwrites the rotation
        // set in Build every frame, hence the 180 again.
        Transform.LocalRotation = Rotation.Euler(0, 180 + MathF.Sin(t * 0.5f) * 8f, 0);
    }
}

public sealed class DemoSpinner : Component, IFrameUpdate
{
    /// <summary>
    /// Scaling by DeltaTime keeps the spin rate independent of the frame rate.
    /// </summary>
    public void Update() => Transform.Rotate(new Vector3(0, 0, 180f * Engine.Time.DeltaTime));
}

/// <summary>Flies its object along a looping throw arc so its trail has something to draw.</summary>
public sealed class DemoLobber : Component, IFrameUpdate
{
    public float Phase;

    public void Update()
    {
        // The fraction runs from 0 to 1 every two seconds and then wraps, which puts the item back
        // at the start of its arc.
        var u = (Engine.Time.Time * 0.5f + Phase) % 1f;
        var x = -3f + 6f * Phase;
        // u * (1 - u) is zero at both ends and 0.25 halfway, so the height goes from 1.5 up to 3.5
        // and back while z runs from 0 to 25.
        Transform.Position = new Vector3(x, 1.5f + 8f * u * (1 - u), 25f * u);
    }
}
