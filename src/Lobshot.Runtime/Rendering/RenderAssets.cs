using System.Reflection;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Meshes and textures made by code that level data names ("mesh": "EnemyBody", "MainTexture": "FaceIdle").
/// Each is created on first use and then shared. Classes implementing <see cref="IRenderAssetProvider"/> in any
/// loaded assembly register theirs automatically before the first look-up.
/// </summary>
public static class RenderAssets
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Lazy<Texture>> Textures = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static volatile bool _assembliesChanged = true;

    static RenderAssets() => AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => _assembliesChanged = true;

    public static void RegisterMesh(string name, Func<Mesh> create)
    {
        lock (Gate) Meshes[name] = new Lazy<Mesh>(create);
    }

    public static void RegisterTexture(string name, Func<Texture> create)
    {
        lock (Gate) Textures[name] = new Lazy<Texture>(create);
    }

    public static bool TryGetMesh(string name, out Mesh mesh)
    {
        ScanProviders();
        Lazy<Mesh>? lazy;
        lock (Gate) Meshes.TryGetValue(name, out lazy);
        mesh = lazy?.Value!;
        return lazy != null;
    }

    public static bool TryGetTexture(string name, out Texture texture)
    {
        ScanProviders();
        Lazy<Texture>? lazy;
        lock (Gate) Textures.TryGetValue(name, out lazy);
        texture = lazy?.Value!;
        return lazy != null;
    }

    public static IReadOnlyCollection<string> MeshNames { get { ScanProviders(); lock (Gate) return Meshes.Keys.ToArray(); } }
    public static IReadOnlyCollection<string> TextureNames { get { ScanProviders(); lock (Gate) return Textures.Keys.ToArray(); } }

    /// <summary>Looks for providers in assemblies not seen yet; free when none were loaded since the last look
    /// (the interface asks for textures every frame).</summary>
    private static void ScanProviders()
    {
        if (!_assembliesChanged) return;
        _assembliesChanged = false;
        var runtime = typeof(RenderAssets).Assembly;
        var runtimeName = runtime.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            lock (Gate)
            {
                if (!Scanned.Add(asm)) continue;
            }
            if (asm != runtime && !asm.GetReferencedAssemblies().Any(r => r.Name == runtimeName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(IRenderAssetProvider).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                ((IRenderAssetProvider)Activator.CreateInstance(t)!).Register();
            }
        }
    }
}

/// <summary>Registers named meshes and textures with <see cref="RenderAssets"/>; found and called automatically.</summary>
public interface IRenderAssetProvider
{
    void Register();
}
