using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// How a thrown item stood when it was made: which of its parts were switched on, which renderers and colliders were
/// enabled, its body's settings and its explosion's reach. A flight and an explosion change all of these (parts and
/// flashes switch themselves off, renderers go dark, the body freezes, a heavy throw doubles the reach); a reused item
/// gets them back from here. Taken once per item, so reuse allocates nothing.
/// </summary>
internal sealed class ItemSnapshot
{
    private readonly List<SceneObject> _parts = new();
    private readonly List<bool> _partActive = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<bool> _rendererEnabled = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<bool> _colliderEnabled = new();
    private RigidBody? _body;
    private bool _kinematic;
    private bool _gravity;
    private RigidBodyConstraints _constraints;
    private float _power;
    private float _radius;

    /// <summary>Set once the item has been handed out; its next spawn is a reuse.</summary>
    public bool Used;

    public static ItemSnapshot Take(Throwable item)
    {
        var s = new ItemSnapshot();
        s.AddParts(item.Transform);
        item.SceneObject.GetComponentsInChildren(s._renderers, includeInactive: true);
        foreach (var r in s._renderers) s._rendererEnabled.Add(r.Enabled);
        item.SceneObject.GetComponentsInChildren(s._colliders, includeInactive: true);
        foreach (var c in s._colliders) s._colliderEnabled.Add(c.Enabled);
        s._body = item.GetComponent<RigidBody>();
        if (s._body != null)
        {
            s._kinematic = s._body.IsKinematic;
            s._gravity = s._body.UseGravity;
            s._constraints = s._body.Constraints;
        }
        s._power = item.explosionPower;
        s._radius = item.explosionRadius;
        return s;
    }

    private void AddParts(Transform t)
    {
        foreach (var child in t.Children)
        {
            _parts.Add(child.SceneObject);
            _partActive.Add(child.SceneObject.ActiveSelf);
            AddParts(child);
        }
    }

    public void Restore(Throwable item)
    {
        item.explosionPower = _power;
        item.explosionRadius = _radius;
        item.canExplode = false;
        if (_body.Exists())
        {
            _body.Velocity = System.Numerics.Vector3.Zero;
            _body.AngularVelocity = System.Numerics.Vector3.Zero;
            _body.Constraints = _constraints;
            _body.UseGravity = _gravity;
            _body.IsKinematic = _kinematic;
        }
        for (var i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Exists()) _colliders[i].Enabled = _colliderEnabled[i];
        for (var i = 0; i < _renderers.Count; i++)
            if (_renderers[i].Exists()) _renderers[i].Enabled = _rendererEnabled[i];
        for (var i = 0; i < _parts.Count; i++)
            if (_parts[i].Exists() && _parts[i].ActiveSelf != _partActive[i]) _parts[i].SetActive(_partActive[i]);
    }
}
