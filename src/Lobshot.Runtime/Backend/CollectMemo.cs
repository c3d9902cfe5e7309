using Lobshot.Runtime.Rendering;
using Mesh = Lobshot.Runtime.Rendering.Mesh;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// What the renderer's collection found for each place in the render list last frame: the renderer, the mesh it
/// showed, and per sub-mesh the batch key and the batch. Nearly every renderer shows the same mesh with the same
/// materials frame after frame, so its batches are found by comparing keys instead of hashing them and looking up
/// its mesh parts and batches again (about a thousand look-ups a frame on a full street). Reuses its entries; grows
/// only when the list is longer than it has been.
/// </summary>
internal sealed class CollectMemo
{
    private Entry[] _entries = Array.Empty<Entry>();

    internal sealed class Entry
    {
        public MeshRenderer? Renderer;
        public Mesh? Mesh;
        public int Parts;
        public BatchKey[] Keys = new BatchKey[4];
        public InstanceBatch?[] Batches = new InstanceBatch?[4];

        /// <summary>Starts over for <paramref name="renderer"/> showing <paramref name="mesh"/> in <paramref name="parts"/> parts.</summary>
        public void Start(MeshRenderer renderer, Mesh mesh, int parts)
        {
            Renderer = renderer;
            Mesh = mesh;
            Parts = parts;
            if (Keys.Length < parts)
            {
                Keys = new BatchKey[parts];
                Batches = new InstanceBatch?[parts];
            }
            else Array.Clear(Batches, 0, parts);
        }
    }

    /// <summary>The entry of list place <paramref name="slot"/>.</summary>
    public Entry For(int slot)
    {
        if (slot >= _entries.Length) MakeRoom(Math.Max(slot + 1, _entries.Length * 2));
        return _entries[slot];
    }

    /// <summary>Makes entries for <paramref name="count"/> places ahead, so a list that long never grows them in a frame.</summary>
    public void MakeRoom(int count)
    {
        if (count <= _entries.Length) return;
        var old = _entries.Length;
        Array.Resize(ref _entries, count);
        for (var i = old; i < count; i++) _entries[i] = new Entry();
    }

    /// <summary>Lets go of the last scene's renderers (a new one is about to be drawn).</summary>
    public void Forget()
    {
        foreach (var e in _entries)
        {
            e.Renderer = null;
            e.Mesh = null;
            e.Parts = 0;
        }
    }
}
