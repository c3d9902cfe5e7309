using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z). Screen points are pixels with (0, 0) at the
/// bottom-left of the screen whose size the host reports in <c>engine.Input.ScreenSize</c>; viewport points are 0..1.
/// The main camera is the first enabled camera tagged "MainCamera", else the first enabled camera (in the order
/// they were enabled).
/// </summary>
public sealed class Camera : Component, IRenderListItem
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 300f;
    public Color BackgroundColor = new(0.55f, 0.75f, 0.95f);

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>The main camera of the current engine; looked up among the enabled cameras without walking the
    /// scene, so per-frame callers pay nothing.</summary>
    public static Camera? Main
    {
        get
        {
            var world = Loop.Engine.Current?.FindSystem<RenderWorld>();
            if (world == null) return null;
            var cameras = world.Cameras;
            Camera? first = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsAlive) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Cameras.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Cameras.Remove(this);

    public Vector2 ScreenSize => Engine.Input.ScreenSize;

    public float Aspect => ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1f;

    /// <summary>World to camera space, with the camera looking along +Z (left-handed, like the world).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        }
    }

    /// <summary>Camera space to world space.</summary>
    public Vector3 CameraToWorldPoint(Vector3 cameraSpace) => Transform.Position + Vector3.Transform(cameraSpace, Transform.Rotation);

    /// <summary>The world ray through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        return ViewportPointToRay(vp);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotation.Deg2Rad);
        var x = (viewport.X * 2f - 1f) * tanHalf * Aspect;
        var y = (viewport.Y * 2f - 1f) * tanHalf;
        var dir = Vector3.Transform(Vector3.Normalize(new Vector3(x, y, 1f)), Transform.Rotation);
        var origin = Transform.Position + dir * NearClip;
        return new Ray(origin, dir);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var s = ScreenSize;
        return new Vector2(screen.X / MathF.Max(1, s.X), screen.Y / MathF.Max(1, s.Y));
    }

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => viewport * ScreenSize;

    /// <summary>World point to viewport (x, y in 0..1 when on screen; z = depth along the view in world units).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotation.Deg2Rad);
        var z = local.Z;
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var x = local.X / (safeZ * tanHalf * Aspect);
        var y = local.Y / (safeZ * tanHalf);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, z);
    }

    /// <summary>World point to screen pixels (bottom-left origin); z is the depth in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ScreenSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    /// <summary>Viewport point at a depth (world units along the view) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotation.Deg2Rad);
        var x = (viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z;
        var y = (viewport.Y * 2f - 1f) * tanHalf * viewport.Z;
        return CameraToWorldPoint(new Vector3(x, y, viewport.Z));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(vp, screen.Z));
    }
}
