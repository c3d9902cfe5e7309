/*
 * Holds a local pose as the only stored truth and derives the world pose from it lazily. Local
 * setters and re-parenting call MarkDirty, which flags the subtree; the next world read goes
 * through UpdateWorld, which refreshes the parents first and then this node. World setters work
 * the other way round: they convert the value through the parent and store a local one. Parent and
 * _children are two ends of one link and have to change together. Scale is kept per axis
 * throughout, so a composed pose has no skew.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/child links.
/// World values are composed on demand and cached until the transform or one of its parents changes.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While this is true the three world fields below are stale and must not be read directly;
    /// call UpdateWorld first. It starts true so that the first read composes them.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// This is the live list, not a copy: re-parenting or reordering a child while enumerating it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on every write, so that many small rotations in a row do not let the length
        // drift away from one.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // Undoes the parent's pose. With an unrotated parent at x = 10 and scale 2, setting
            // world x = 14 stores local x = (14 - 10) / 2 = 2.
            LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            if (Parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            // Scale, then rotation, then translation, composed directly: the renderer asks for a thousand a frame.
            var m = Matrix4x4.CreateFromQuaternion(_worldRotation);
            // With row vectors each row is the image of one local axis, so scaling whole rows
            // applies scale before rotation, matching TransformPoint. Scale (2, 1, 1) at x = 5
            // without rotation takes local x = 1 to 7.
            m.M11 *= _worldScale.X; m.M12 *= _worldScale.X; m.M13 *= _worldScale.X;
            m.M21 *= _worldScale.Y; m.M22 *= _worldScale.Y; m.M23 *= _worldScale.Y;
            m.M31 *= _worldScale.Z; m.M32 *= _worldScale.Z; m.M33 *= _worldScale.Z;
            m.Translation = _worldPosition;
            return m;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the subtree is marked once for both values.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        // The exact reverse order of TransformPoint: translation off, rotation undone, then scale
        // divided out.
        return v / SafeScale(_worldScale);
    }

    /// <summary>
    /// Only rotation is applied, so the length is kept; use TransformVector when scale should
    /// count.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        UpdateWorld();
        return Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns so that forward points at the point, with up leaning towards the hint.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 upHint)
    {
        var dir = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the current rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathematics.Rotation.LookRotation(dir, upHint);
    }

    /// <summary>Rotates by Euler degrees around the own axes (<paramref name="worldSpace"/> false) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathematics.Rotation.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first. Putting q on the left turns the
        // finished pose about the world axes; putting it on the right turns about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        // The axis may have any length except zero, which cannot be normalized.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathematics.Rotation.Deg2Rad);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // An own-axes delta is rotated but not scaled, so a delta of length 1 moves one world unit
        // whatever the scale.
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Re-parents this transform, keeping the world pose (default) or the local values.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // links intact. A cycle would make the loops up the parents, such as Root, run forever.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");

        // Read before the links change, because these getters compose through the current parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                _localScale = scale / SafeScale(parent.LossyScale);
            }
        }
        // Must come before OnParentChanged, so that code run by an activation change reads the new
        // world pose.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? SceneObject.RootSiblingIndex;
        set
        {
            if (Parent == null) { SceneObject.RootSiblingIndex = value; return; }
            var list = Parent._children;
            list.Remove(this);
            // The count is taken after the removal, so the largest index means append: among four
            // children, int.MaxValue clamps to 3, the end of the remaining three.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a slash-separated path of child names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Each step commits to the first living child of
        // that name without backtracking, so a second "Arm" is not tried when the first has no
        // "Hand".
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part && c.SceneObject.IsAlive) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // A destroyed child is not returned itself, but its subtree is still searched.
            if (c.SceneObject.Name == name && c.SceneObject.IsAlive) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Changes only the links: local values and cached world values stay as they are, and the scene
    /// object is not notified.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // A dirty transform always has a dirty subtree (reading a child cleans its parents first), so the walk can stop early.
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Has to run first, since the lines below read the parent's cached fields directly. It
            // also ensures that a clean transform has clean parents.
            Parent.UpdateWorld();
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            // The parent's scale stretches the offset before its rotation turns it: local x = 3
            // under an unrotated parent at x = 10 with scale 2 gives 16.
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
            _worldScale = Parent._worldScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>
    /// Keeps divisions by a flattened axis finite. Components smaller in size than 1e-8 become
    /// positive 1e-8, while larger negative (mirrored) scales pass unchanged.
    /// </summary>
    private static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-8f ? 1e-8f : s.X,
        MathF.Abs(s.Y) < 1e-8f ? 1e-8f : s.Y,
        MathF.Abs(s.Z) < 1e-8f ? 1e-8f : s.Z);
}
