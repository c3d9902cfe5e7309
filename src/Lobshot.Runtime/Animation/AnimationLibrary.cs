/*
 * Loads animation files on demand and keeps the results for one level data folder. For finds or
 * creates the library belonging to a LevelData; Controller and Clips then look in their
 * dictionary, and on a miss check the name, read the file, parse it and store the result. Parsing
 * a controller calls back into Clips, so controllers naming the same library share its clips. A
 * result is stored only after parsing succeeds, so a file that failed is read again on the next
 * request.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// Loads and keeps the clip libraries and controllers of one level data folder (see <see cref="AnimationFiles"/>),
/// each file read once however many characters use it. Names are plain file names: no folders, no "..".
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>
    /// The keys are held weakly, so an entry does not keep its LevelData alive. The library stores
    /// only the folder string, not the LevelData itself.
    /// </summary>
    private static readonly ConditionalWeakTable<LevelData, AnimationLibrary> ByLevelData = new();

    private readonly string _folder;
    private readonly Dictionary<string, IReadOnlyList<AnimationClip>> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _inline = new(StringComparer.Ordinal);

    public AnimationLibrary(string levelDataFolder) => _folder = levelDataFolder;

    /// <summary>The library of a level data's folder.</summary>
    public static AnimationLibrary For(LevelData data, string file = "?", string path = "$")
    {
        if (data.Folder == null) throw new LevelDataException(file, path, "animation files need level data loaded from a folder");
        // ConditionalWeakTable may run its factory more than once when threads race; the lock
        // keeps it to one library per LevelData.
        lock (ByLevelData) return ByLevelData.GetValue(data, d => new AnimationLibrary(d.Folder!));
    }

    public AnimatorController Controller(string name, string file = "?", string path = "$")
    {
        if (_controllers.TryGetValue(name, out var c)) return c;
        var rel = RelativePath(name, AnimationFiles.ControllerSuffix, file, path);
        using var doc = Read(rel, file, path);
        // Errors inside the file are reported against its own relative path, starting at "$". A
        // bad name or a missing file is reported at the caller's place, where the name was
        // written.
        c = AnimationFiles.ParseController(doc.RootElement, rel, "$", (lib, libPath) => Clips(lib, rel, libPath));
        _controllers[name] = c;
        return c;
    }

    public IReadOnlyList<AnimationClip> Clips(string library, string file = "?", string path = "$")
    {
        if (_libraries.TryGetValue(library, out var clips)) return clips;
        var rel = RelativePath(library, AnimationFiles.ClipsSuffix, file, path);
        using var doc = Read(rel, file, path);
        clips = AnimationFiles.ParseClipLibrary(doc.RootElement, rel);
        _libraries[library] = clips;
        return clips;
    }

    /// <summary>"library/clip".</summary>
    public AnimationClip Clip(string reference, string file = "?", string path = "$")
    {
        // "humanoid/walk1" has its slash at 8 and splits into "humanoid" and "walk1". A result of
        // -1 or 0 means no slash or no library name, and a slash at the end means no clip name.
        // Only the first slash splits.
        var slash = reference.IndexOf('/');
        if (slash <= 0 || slash == reference.Length - 1)
            throw new LevelDataException(file, path, $"expected \"library/clip\", got '{reference}'");
        var library = reference[..slash];
        var name = reference[(slash + 1)..];
        foreach (var c in Clips(library, file, path))
            if (c.Name == name) return c;
        throw new LevelDataException(file, path, $"clip library '{library}' has no clip '{name}'");
    }

    /// <summary>A controller or clip written inline in a scene or template, parsed once per distinct text.</summary>
    internal T Inline<T>(JsonElement e, string file, string path, Func<T> parse) where T : class
    {
        // The type name keeps a clip and a controller with the same text apart, which makes the
        // cast below hold. The raw text is compared as written, so different spacing gives a
        // separate entry.
        var key = typeof(T).Name + ":" + e.GetRawText();
        if (_inline.TryGetValue(key, out var o)) return (T)o;
        var v = parse();
        _inline[key] = v;
        return v;
    }

    private string RelativePath(string name, string suffix, string file, string path)
    {
        // A rooted name would make Path.Combine discard the folder before it, and separators or
        // ".." could lead out of it. The test for ".." also turns down names such as "a..b".
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") || Path.IsPathRooted(name))
            throw new LevelDataException(file, path, $"'{name}' is not a plain animation file name");
        return Path.Combine(AnimationFiles.Folder, name + suffix);
    }

    private JsonDocument Read(string rel, string file, string path)
    {
        var full = Path.Combine(_folder, rel);
        if (!File.Exists(full)) throw new LevelDataException(file, path, $"animation file '{rel}' not found");
        return LevelData.ParseFile(full, rel);
    }
}
