using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

// Contacts and trigger overlaps are gathered afresh after every step and compared with the previous step's:
// pairs new this step enter, pairs gone exit (also when a collider was disabled or destroyed in between), the rest stay.
// The library reports contacts only for pairs with a dynamic body; pairs of kinematic and static colliders, and all
// trigger overlaps, are tested here, and only again when one side moved.
public sealed partial class PhysicsWorld
{
    private Dictionary<long, ContactPair> _contactsNow = new();
    private Dictionary<long, ContactPair> _contactsPrev = new();
    private Dictionary<long, ContactPair> _triggersNow = new();
    private Dictionary<long, ContactPair> _triggersPrev = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<PairEvent> _events = new();

    private static readonly Comparison<PairEvent> EventOrder = static (x, y) =>
        x.Kind != y.Kind ? ((int)x.Kind).CompareTo((int)y.Kind) : x.Key.CompareTo(y.Key);

    /// <summary>Pairs of colliders in contact after the last step.</summary>
    public int ContactCount => _contactsPrev.Count;

    /// <summary>Collider–trigger overlaps after the last step.</summary>
    public int TriggerOverlapCount => _triggersPrev.Count;

    private void CollectContacts()
    {
        _contactsNow.Clear();
        var contacts = _world!.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bits 0-3: contacts valid now; bits 4-7: contacts the solver used this step. A fast body that hit and
            // bounced (or rolls on a speculative contact) has only the latter, and it did touch.
            if ((cd.UsageMask & 0xFF) == 0) continue;
            if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (!s1.Host.IsDynamic && !s2.Host.IsDynamic) continue;
            if (!s1.Collider.IsEffective || !s2.Collider.IsEffective) continue;
            ref var c = ref FirstContact(ref cd);
            var body1 = cd.Body1.Data.Position;
            var point = (body1 + c.RelativePosition1).ToNumerics();
            // The library's normal pushes its second body away from its first.
            var normal = c.Normal.ToNumerics();
            var firstIsS1 = cd.Body1.Equals(s1.Host.Native.Handle);
            var s1Side = firstIsS1 ? normal : -normal; // points from s1 towards s2
            AddPair(_contactsNow, s1, s2, point, s1Side, manual: false);
        }

        for (var i = 0; i < _shapedHosts.Count; i++)
        {
            var host = _shapedHosts[i];
            // Kinematic bodies test themselves; a moved static collider only meets bodies (as for triggers).
            if (!host.Moved || host.IsDynamic) continue;
            if (host.Body == null && !host.Driven) continue;
            for (var k = 0; k < host.Shapes.Count; k++)
            {
                var shape = host.Shapes[k];
                if (shape.Trigger || !shape.Collider.IsEffective) continue;
                _candidates.Clear();
                QueryBox(shape.Native.WorldBoundingBox, _candidates);
                for (var m = 0; m < _candidates.Count; m++)
                {
                    if (_candidates[m] is not IShapeOwner { Owner: var other } || other.Host == host || other.Host.IsDynamic) continue;
                    if (host.Body == null && other.Host.Body == null) continue;
                    if (!AllowContact(shape, other) || !other.Collider.IsEffective) continue;
                    var key = ContactPair.KeyOf(shape.Collider, other.Collider);
                    if (_contactsNow.ContainsKey(key)) continue;
                    var na = host.Native;
                    var nb = other.Host.Native;
                    var quick = PrimitiveTests.Touch(shape.ToPrimitive(), other.ToPrimitive(), ContactOffset, out var point, out var normal);
                    if (quick == PrimitiveTests.Result.Apart) continue;
                    if (quick == PrimitiveTests.Result.Touching)
                    {
                        AddPair(_contactsNow, shape, other, point, normal, manual: true);
                        continue;
                    }
                    if (NarrowPhase.Collision(shape.Native, other.Native, na.Orientation, nb.Orientation, na.Position, nb.Position,
                            out var pa, out var pb, out var n, out var penetration))
                    {
                        if (penetration < -ContactOffset) continue;
                        point = ((pa + pb) * 0.5f).ToNumerics();
                        normal = n.ToNumerics();
                    }
                    else
                    {
                        // Deep overlaps (centres together) can defeat the contact solver's test; fall back to a plain overlap.
                        if (!NarrowPhase.Overlap(shape.Native, other.Native, na.Orientation, nb.Orientation, na.Position, nb.Position)) continue;
                        var a = na.Position.ToNumerics();
                        var b = nb.Position.ToNumerics();
                        point = (a + b) * 0.5f;
                        normal = Vector3.DistanceSquared(a, b) > Tiny ? Vector3.Normalize(b - a) : Vector3.UnitY;
                    }
                    AddPair(_contactsNow, shape, other, point, normal, manual: true);
                }
            }
        }
        _candidates.Clear();

        // Kinematic and static pairs where neither side moved keep last step's answer.
        foreach (var kv in _contactsPrev)
        {
            var p = kv.Value;
            if (!p.Manual) continue;
            var sa = p.A.Shape;
            var sb = p.B.Shape;
            if (sa == null || sb == null || sa.Host.Moved || sb.Host.Moved || sa.Host.IsDynamic || sb.Host.IsDynamic) continue;
            if (!p.A.IsEffective || !p.B.IsEffective || !AllowContact(sa, sb)) continue;
            _contactsNow.TryAdd(kv.Key, p);
        }
    }

    /// <summary>For tests: the quick test's answer (null when it cannot tell), the library's, and the library's depth.</summary>
    internal (bool? Quick, bool Library, float Depth) CompareTouch(Collider a, Collider b, float margin)
    {
        EnsureTopology();
        var sa = a.Shape!;
        var sb = b.Shape!;
        var quick = PrimitiveTests.Touch(sa.ToPrimitive(), sb.ToPrimitive(), margin, out _, out _);
        var na = sa.Host.Native;
        var nb = sb.Host.Native;
        if (!NarrowPhase.Collision(sa.Native, sb.Native, na.Orientation, nb.Orientation, na.Position, nb.Position, out _, out _, out _, out var depth))
            return (null, false, 0f);
        return (quick == PrimitiveTests.Result.Unknown ? null : quick == PrimitiveTests.Result.Touching, depth >= -margin, depth);
    }

    private static ref ContactData.Contact FirstContact(ref ContactData cd)
    {
        var mask = cd.UsageMask | (cd.UsageMask >> 4);
        if ((mask & ContactData.MaskContact0) != 0) return ref cd.Contact0;
        if ((mask & ContactData.MaskContact1) != 0) return ref cd.Contact1;
        if ((mask & ContactData.MaskContact2) != 0) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    private void CollectTriggers()
    {
        _triggersNow.Clear();
        for (var i = 0; i < _shapedHosts.Count; i++)
        {
            var host = _shapedHosts[i];
            for (var k = 0; k < host.Shapes.Count; k++)
            {
                var trigger = host.Shapes[k];
                if (!trigger.Trigger || !trigger.Collider.IsEffective) continue;
                _candidates.Clear();
                QueryBox(trigger.Native.WorldBoundingBox, _candidates);
                for (var m = 0; m < _candidates.Count; m++)
                {
                    if (_candidates[m] is not IShapeOwner { Owner: var other } || other.Host == host) continue;
                    // As for contacts, something must carry a rigid body for an overlap to count.
                    if (host.Body == null && other.Host.Body == null) continue;
                    if (!_matrix.Collide(trigger.Layer, other.Layer) || !other.Collider.IsEffective) continue;
                    var key = ContactPair.KeyOf(trigger.Collider, other.Collider);
                    if (_triggersNow.ContainsKey(key)) continue;
                    if (!host.Moved && !other.Host.Moved)
                    {
                        if (_triggersPrev.TryGetValue(key, out var old)) _triggersNow.Add(key, old);
                        continue;
                    }
                    var na = host.Native;
                    var nb = other.Host.Native;
                    var quick = PrimitiveTests.Touch(trigger.ToPrimitive(), other.ToPrimitive(), 0f, out _, out _);
                    if (quick == PrimitiveTests.Result.Apart) continue;
                    if (quick == PrimitiveTests.Result.Unknown
                        && !NarrowPhase.Overlap(trigger.Native, other.Native, na.Orientation, nb.Orientation, na.Position, nb.Position)) continue;
                    AddPair(_triggersNow, trigger, other, trigger.Collider.ClosestPoint(nb.Position.ToNumerics()), Vector3.Zero, manual: true);
                }
            }
        }
        _candidates.Clear();
    }

    private static void AddPair(Dictionary<long, ContactPair> into, ColliderShape s1, ColliderShape s2, Vector3 point, Vector3 normalFromS1, bool manual)
    {
        var firstIsS1 = s1.Collider.Id < s2.Collider.Id;
        var a = firstIsS1 ? s1 : s2;
        var b = firstIsS1 ? s2 : s1;
        var pair = new ContactPair
        {
            A = a.Collider,
            B = b.Collider,
            OwnerA = a.Host.Body,
            OwnerB = b.Host.Body,
            Point = point,
            Normal = firstIsS1 ? normalFromS1 : -normalFromS1,
            VelocityA = a.Host.Native.Velocity.ToNumerics(),
            VelocityB = b.Host.Native.Velocity.ToNumerics(),
            Manual = manual,
        };
        into[ContactPair.KeyOf(a.Collider, b.Collider)] = pair;
    }

    private void DispatchEvents()
    {
        _events.Clear();
        Diff(_contactsNow, _contactsPrev, PairEventKind.CollisionEnter, PairEventKind.CollisionStay, PairEventKind.CollisionExit);
        Diff(_triggersNow, _triggersPrev, PairEventKind.TriggerEnter, PairEventKind.TriggerStay, PairEventKind.TriggerExit);
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
        for (var i = 0; i < _shapedHosts.Count; i++) _shapedHosts[i].Moved = false;

        CollectionsMarshal.AsSpan(_events).Sort(EventOrder);
        // Handlers may change the world; they see the pairs as they were when the step ended (the pairs that ended
        // are still in the "now" tables, which are only cleared at the next step).
        for (var i = 0; i < _events.Count; i++) Deliver(_events[i]);
        _events.Clear();
    }

    private void Diff(Dictionary<long, ContactPair> now, Dictionary<long, ContactPair> prev, PairEventKind enter, PairEventKind stay, PairEventKind exit)
    {
        foreach (var kv in now)
            _events.Add(new PairEvent(prev.ContainsKey(kv.Key) ? stay : enter, kv.Key));
        foreach (var kv in prev)
            if (!now.ContainsKey(kv.Key)) _events.Add(new PairEvent(exit, kv.Key));
    }

    private void Deliver(in PairEvent e)
    {
        switch (e.Kind)
        {
            case PairEventKind.CollisionEnter:
            case PairEventKind.CollisionStay:
            case PairEventKind.CollisionExit:
            {
                // A handler may have unloaded the scene, which empties the tables.
                if (!(e.Kind == PairEventKind.CollisionExit ? _contactsNow : _contactsPrev).TryGetValue(e.Key, out var p)) return;
                Send(p.A, p.OwnerA, e.Kind, new Collision(p.B, p.Point, -p.Normal, p.VelocityA - p.VelocityB), p.B);
                Send(p.B, p.OwnerB, e.Kind, new Collision(p.A, p.Point, p.Normal, p.VelocityB - p.VelocityA), p.A);
                break;
            }
            default:
            {
                if (!(e.Kind == PairEventKind.TriggerExit ? _triggersNow : _triggersPrev).TryGetValue(e.Key, out var p)) return;
                Send(p.A, p.OwnerA, e.Kind, default, p.B);
                Send(p.B, p.OwnerB, e.Kind, default, p.A);
                break;
            }
        }
    }

    /// <summary>Calls the hooks on the collider's object, then on its body's object when that is another object.</summary>
    private void Send(Collider self, RigidBody? owner, PairEventKind kind, in Collision collision, Collider other)
    {
        var obj = self.SceneObject;
        SendTo(obj, kind, collision, other);
        if (owner != null && owner.SceneObject != obj) SendTo(owner.SceneObject, kind, collision, other);
    }

    private void SendTo(SceneObject obj, PairEventKind kind, in Collision collision, Collider other)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsAlive || !comp.CreateRan) continue;
            try
            {
                switch (kind)
                {
                    case PairEventKind.CollisionEnter: (comp as ICollisionEnterHandler)?.OnCollisionEnter(collision); break;
                    case PairEventKind.CollisionStay: (comp as ICollisionStayHandler)?.OnCollisionStay(collision); break;
                    case PairEventKind.CollisionExit: (comp as ICollisionExitHandler)?.OnCollisionExit(collision); break;
                    case PairEventKind.TriggerEnter: (comp as ITriggerEnterHandler)?.OnTriggerEnter(other); break;
                    case PairEventKind.TriggerStay: (comp as ITriggerStayHandler)?.OnTriggerStay(other); break;
                    case PairEventKind.TriggerExit: (comp as ITriggerExitHandler)?.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, comp);
                if (!obj.IsAlive) return;
            }
        }
    }
}
