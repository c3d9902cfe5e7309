using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Backend;

// Work a scene's first drawn frame takes on so that play never pays for it: a fight's first sight of an explosion,
// a coin, a ragdoll's limbs or a fading body would otherwise upload a mesh and make a batch in the middle of it.
internal sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> _sceneRenderers = new();
    private readonly List<BlobShadow> _sceneShadows = new();

    /// <summary>Batches kept ready, with the room in the lists that hold them, for what no renderer of the scene shows at
    /// its load: a texture or material swapped in later (a face's expression, a booster's kind), a mesh first built in play.</summary>
    private const int SpareBatches = 32;

    private readonly Stack<InstanceBatch> _spareBatches = new();

    /// <summary>
    /// Uploads every mesh and texture the scene's renderers can show, hidden ones included (objects held in reserve,
    /// limbs shown only when a body falls), and makes their batches, solid and see-through, each with room for every
    /// renderer that can join it; the shadow batch gets room for every shadow. The window calls it on the first frame
    /// a newly loaded scene is drawn, before drawing it.
    /// </summary>
    public void Prepare(Engine engine)
    {
        _sceneRenderers.Clear();
        _sceneShadows.Clear();
        var roots = engine.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_sceneRenderers, includeInactive: true);
            roots[i].GetComponentsInChildren(_sceneShadows, includeInactive: true);
        }
        foreach (var batch in _batches.Values) batch.Count = 0;
        var casters = 0;
        foreach (var r in _sceneRenderers)
        {
            Prepare(r, r.Mesh);
            if (r.FarMesh != r.Mesh) Prepare(r, r.FarMesh);
            if (r.CastShadows) casters++;
        }
        // The counts stood in for the instances to make room for; drawing starts from none.
        foreach (var batch in _batches.Values)
        {
            batch.Reserve(batch.Count);
            batch.Count = 0;
        }
        _shadowBatch.Reserve(casters + _sceneShadows.Count);
        while (_spareBatches.Count < SpareBatches) _spareBatches.Push(new InstanceBatch());
        _batches.EnsureCapacity(_batches.Count + SpareBatches);
        _solid.EnsureCapacity(_solid.Count + SpareBatches);
        _transparent.EnsureCapacity(_transparent.Count + SpareBatches);
        _effects.EnsureCapacity(_effects.Count + SpareBatches);
        _meshes.MakeRoom(SpareBatches);
        _textures.MakeRoom(SpareBatches);
        _memo.Forget();
        _memo.MakeRoom(_sceneRenderers.Count + SpareBatches);
        _sceneRenderers.Clear();
        _sceneShadows.Clear();
    }

    private void Prepare(MeshRenderer r, Mesh? mesh)
    {
        if (mesh == null) return;
        var parts = _meshes.Get(mesh);
        for (var s = 0; s < parts.Length; s++)
        {
            var mat = r.MaterialFor(s);
            _textures.Get(mat?.MainTexture);
            GetBatch(KeyFor(mesh, s, mat, transparent: false), parts[s], IsSmall(mesh)).Count++;
            GetBatch(KeyFor(mesh, s, mat, transparent: true), parts[s], IsSmall(mesh)).Count++;
        }
    }
}
