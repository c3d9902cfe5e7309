/*
 * Set stores the view matrix and edge slopes that Sees tests spheres against, so it must run first
 * and again after any camera change.
 */
using System.Numerics;

namespace Lobshot.Runtime.Backend;

/// <summary>Sphere-against-view test in camera space (camera looking along +Z), for skipping what is off screen.</summary>
internal struct Frustum
{
    private Matrix4x4 _view;
    private float _tanX, _tanY, _secX, _secY, _near, _far;

    public void Set(in Matrix4x4 view, float fovYDegrees, float aspect, float near, float far)
    {
        _view = view;
        _tanY = MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        // The side planes slant, so a radius reaches further along X than its length: at tan 1,
        // radius 1 extends 1.41 past the edge.
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    public readonly bool Sees(Vector3 centre, float radius)
    {
        var c = Vector3.Transform(centre, _view);
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        // Abs covers the left and right planes together.
        if (MathF.Abs(c.X) > c.Z * _tanX + radius * _secX) return false;
        return MathF.Abs(c.Y) <= c.Z * _tanY + radius * _secY;
    }
}
