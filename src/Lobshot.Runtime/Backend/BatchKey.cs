using System.Numerics;

namespace Lobshot.Runtime.Backend;

/// <summary>What decides which instances can share one draw call.</summary>
internal readonly record struct BatchKey(int MeshId, int SubMesh, int TextureId, bool Unlit, Vector3 Emission, bool Transparent);
