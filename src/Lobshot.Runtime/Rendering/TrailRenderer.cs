using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// A ribbon along the recent path of its object: a point is added once the object moved
/// <see cref="MinVertexDistance"/>, and each point lives <see cref="Time"/> seconds of scaled time. Width and colour
/// run from the head (newest) to the tail. Sampled by the <see cref="RenderWorld"/> after the late hooks, so it
/// follows animated and camera-relative motion of the same frame. Hiding its object clears it, so a trail shown again
/// starts fresh where the object is.
/// </summary>
public sealed class TrailRenderer : Component, IRenderListItem
{
    public float Time = 0.35f;
    public float StartWidth = 0.25f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public float MinVertexDistance = 0.1f;

    /// <summary>When false no new points are added; the existing ones still fade.</summary>
    public bool Emitting = true;
    public bool Unlit = true;
    public int MaxPoints = 48;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private float[] _times = Array.Empty<float>();
    private int _head;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>Points held now, newest first through <see cref="GetPoint"/>.</summary>
    public int PointCount { get; private set; }

    /// <summary>Where the ribbon starts now: the object itself, ahead of the newest point (the backend draws from here).</summary>
    public Vector3 HeadPosition => Transform.Position;

    /// <summary>Point <paramref name="index"/> counted from the newest (0) to the oldest, and its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        var i = (_head - index + _positions.Length) % _positions.Length;
        return (_positions[i], Engine.Time.Time - _times[i]);
    }

    /// <summary>Width at <paramref name="t"/> along the trail, 0 at the head and 1 at the tail.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Removes every point.</summary>
    public void Clear() => PointCount = 0;

    protected internal override void OnEnable()
    {
        Clear();
        Engine.GetSystem<RenderWorld>().Trails.Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.GetSystem<RenderWorld>().Trails.Remove(this);
        Clear();
    }

    // The point buffers are made with the trail (a pooled item's trail is first shown mid-round), and the render
    // world's list of trails keeps room for it.
    internal override void OnBuilt()
    {
        EnsureCapacity(Math.Clamp(MaxPoints, 2, 1024));
        Expect();
    }

    protected internal override void OnCreate() => Expect();

    private bool _expected;

    private void Expect()
    {
        if (_expected) return;
        _expected = true;
        Engine.GetSystem<RenderWorld>().Trails.Expect();
    }

    protected internal override void OnDestroyed()
    {
        if (_expected) Engine.GetSystem<RenderWorld>().Trails.Forget();
        _expected = false;
    }

    private void EnsureCapacity(int cap)
    {
        if (_positions.Length == cap) return;
        _positions = new Vector3[cap];
        _times = new float[cap];
        PointCount = 0;
        _head = 0;
    }

    /// <summary>Drops expired points and adds the object's position when it moved far enough.</summary>
    internal void Sample()
    {
        var cap = Math.Clamp(MaxPoints, 2, 1024);
        EnsureCapacity(cap);
        var now = Engine.Time.Time;
        while (PointCount > 0)
        {
            var oldest = (_head - (PointCount - 1) + cap) % cap;
            if (now - _times[oldest] <= Time) break;
            PointCount--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (PointCount > 0 && Vector3.DistanceSquared(pos, _positions[_head]) < MinVertexDistance * MinVertexDistance) return;
        Push(pos, now, cap);
    }

    private void Push(Vector3 pos, float now, int cap)
    {
        _head = (_head + 1) % cap;
        _positions[_head] = pos;
        _times[_head] = now;
        if (PointCount < cap) PointCount++;
    }
}
