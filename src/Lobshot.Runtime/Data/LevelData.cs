using System.Reflection;
using System.Text.Json;

namespace Lobshot.Runtime.Data;

/// <summary>
/// The game's level data, loaded and validated at start-up from a folder:
/// <c>project.json</c> (scene list, layers, sections for systems), the scene files it lists, and every
/// <c>templates/*.json</c> (one template per file, named by its root object). Anything wrong stops the load with a
/// <see cref="LevelDataException"/> that names the file and the JSON path.
/// </summary>
public sealed class LevelData
{
    public const string ProjectFile = "project.json";
    public const string TemplateFolder = "templates";

    /// <summary>
    /// Comments and trailing commas are accepted. Nesting beyond MaxDepth makes the parser throw,
    /// and JsonProblem rewords that message.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = LevelDataLimits.MaxDepth,
    };

    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates whose name and JSON are known while LoadTemplates is still compiling; emptied once
    /// all of them are in _templates.
    /// </summary>
    private readonly Dictionary<string, (string File, JsonElement Root)> _pendingTemplates = new(StringComparer.Ordinal);
    private readonly List<SceneDescription> _scenes = new();
    private readonly List<ILevelDataConverter> _converters = new();
    /// <summary>
    /// Holds cloned elements, which stay readable after the project document is disposed.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _sections = new(StringComparer.Ordinal);
    private readonly List<LevelDataOperation> _operations = new();

    private LevelData(string? folder, ComponentRegistry registry, LayerTable layers)
    {
        Folder = folder;
        Registry = registry;
        Layers = layers;
    }

    /// <summary>No scenes, no templates, the default layers: for tests that build objects in code.</summary>
    public static LevelData Empty { get; } = new(null, new ComponentRegistry(), LayerTable.Default);

    public string? Folder { get; }
    public ComponentRegistry Registry { get; }
    public LayerTable Layers { get; }
    public IReadOnlyList<SceneDescription> Scenes => _scenes;
    public IEnumerable<Template> Templates => _templates.Values;

    /// <summary>Every operation name the scenes and templates use (button actions, configured calls), resolved at load.</summary>
    public IReadOnlyList<LevelDataOperation> Operations => _operations;

    internal void NoteOperation(LevelDataOperation operation) => _operations.Add(operation);

    /// <summary>
    /// True for waiting templates as well, unlike GetTemplate and TryGetTemplate, which see only
    /// compiled ones. During the load a name can therefore pass here while GetTemplate would still
    /// throw.
    /// </summary>
    public bool HasTemplate(string name) => _templates.ContainsKey(name) || _pendingTemplates.ContainsKey(name);

    public Template GetTemplate(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public bool TryGetTemplate(string name, out Template template) => _templates.TryGetValue(name, out template!);

    /// <summary>A top-level section of project.json for a system to read (for example "physics"); default when absent.</summary>
    public JsonElement Section(string name) => _sections.TryGetValue(name, out var e) ? e : default;

    /// <summary>
    /// The first converter that accepts the type wins, in the order they were found. Null tells the
    /// reader to go on with its own array, list and nested handling.
    /// </summary>
    internal ILevelDataConverter? FindConverter(Type type)
    {
        foreach (var c in _converters)
            if (c.CanConvert(type)) return c;
        return null;
    }

    /// <summary>Loads and validates the level data in <paramref name="folder"/>, with component classes from the assemblies.</summary>
    public static LevelData Load(string folder, params Assembly[] componentAssemblies)
    {
        // The template files are read on other threads while the classes are looked through and project.json is
        // read; a fault of project.json is still the first one reported.
        var templateFiles = Task.Run(() => ReadTemplateFiles(folder));
        // One look through the assemblies' classes serves the component table, the converters and the checks.
        var types = ComponentRegistry.TypesOf(componentAssemblies);
        var registry = new ComponentRegistry(types);
        MemberFacts.WarmInBackground(registry.Types);
        // The delayed calls of every component the data can build, made now rather than at their first use mid-fight,
        // beside the load (they take a few tens of milliseconds cold), as nothing waits for them.
        Timers.DelayedCallScheduler.PrepareAheadInBackground(registry.Types.ToArray());
        var projectPath = Path.Combine(folder, ProjectFile);
        var rel = ProjectFile;
        if (!File.Exists(projectPath)) throw new LevelDataException(rel, "$", $"file not found in {Path.GetFullPath(folder)}");
        using var projectDoc = ParseFile(projectPath, rel);
        var project = projectDoc.RootElement;
        if (project.ValueKind != JsonValueKind.Object) throw new LevelDataException(rel, "$", "expected an object");

        var layers = ReadLayers(project, rel);
        var data = new LevelData(folder, registry, layers);
        data.LoadConverters(types);
        foreach (var p in project.EnumerateObject())
            if (p.Name is not ("scenes" or "layers")) data._sections[p.Name] = p.Value.Clone();

        data.LoadTemplates(templateFiles.GetAwaiter().GetResult());
        Logging.StartTrace.Mark("level data: templates read");

        if (!project.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array || scenes.GetArrayLength() == 0)
            throw new LevelDataException(rel, "$.scenes", "expected a non-empty array of scene files");
        var i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw new LevelDataException(rel, $"$.scenes[{i}]", "expected a file name");
            data._scenes.Add(data.LoadScene(folder, s.GetString()!, rel, $"$.scenes[{i}]"));
            i++;
        }
        Logging.StartTrace.Mark("level data: scenes read");
        foreach (var check in FindAll<ILevelDataCheck>(types)) check.Check(data);
        return data;
    }

    /// <summary>One instance of every concrete class of <typeparamref name="T"/> among the classes.</summary>
    private static IEnumerable<T> FindAll<T>(Type[] types) where T : class =>
        types
            .Where(t => !t.IsAbstract && typeof(T).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (T)Activator.CreateInstance(t)!);

    /// <summary>
    /// The components an object (and everything below it, templates included) will have once built, leaving out
    /// objects that start inactive: what a check needs to see whether a layout holds what its components look for.
    /// </summary>
    public IEnumerable<(ObjectDescription Owner, ComponentDescription Component)> ActiveComponents(ObjectDescription root)
    {
        // Each entry pairs a node with an active value that replaces its own, or null for none. An
        // instance with Active true switches on a template root that is stored inactive; an
        // instance with no value leaves the root's own to decide.
        var stack = new Stack<(ObjectDescription Node, bool? Active)>();
        stack.Push((root, null));
        while (stack.Count > 0)
        {
            var (node, activeOverride) = stack.Pop();
            // Skipping here also drops everything below the node, since its children and template
            // are pushed only further down.
            if (!(activeOverride ?? node.Active ?? true)) continue;
            foreach (var c in node.Components) yield return (node, c);
            foreach (var child in node.Children) stack.Push((child, null));
            // The template's root stands for the same object as the instance, so the instance's
            // Active goes with it.
            if (node.TemplateName != null && _templates.TryGetValue(node.TemplateName, out var t)) stack.Push((t.Root, node.Active));
        }
    }

    private void LoadConverters(Type[] types) => _converters.AddRange(FindAll<ILevelDataConverter>(types));

    private static LayerTable ReadLayers(JsonElement project, string file)
    {
        // A project without "layers" gets the default table, and the checks below do not apply.
        if (!project.TryGetProperty("layers", out var layersEl)) return LayerTable.Default;
        if (layersEl.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, "$.layers", "expected an array of layer names");
        if (layersEl.GetArrayLength() > LayerTable.Count) throw new LevelDataException(file, "$.layers", $"at most {LayerTable.Count} layers");
        var names = new List<string>();
        var i = 0;
        foreach (var l in layersEl.EnumerateArray())
        {
            // Null holds a place, so that later layers keep their index: in ["Default", null,
            // "Ground"] Ground is layer 2. The empty text is skipped by the duplicate test and by
            // LayerTable.
            if (l.ValueKind == JsonValueKind.Null) names.Add("");
            else if (l.ValueKind == JsonValueKind.String) names.Add(l.GetString()!);
            else throw new LevelDataException(file, $"$.layers[{i}]", "expected a layer name or null");
            i++;
        }
        foreach (var required in LayerTable.Required)
            if (!names.Contains(required)) throw new LevelDataException(file, "$.layers", $"the layer '{required}' is required");
        // Without this, LayerTable would keep the later index for the name, and lookups would miss
        // the earlier one.
        if (names.Where(n => n.Length > 0).GroupBy(n => n).FirstOrDefault(g => g.Count() > 1) is { } dup)
            throw new LevelDataException(file, "$.layers", $"the layer '{dup.Key}' is declared twice");
        return new LayerTable(names);
    }

    /// <summary>Every template file in name order, each as its document or its fault (see <see cref="ParseAll"/>).</summary>
    private sealed record TemplateFiles(string[] Names, JsonDocument?[] Docs, LevelDataException?[] Faults);

    private static TemplateFiles? ReadTemplateFiles(string folder)
    {
        var dir = Path.Combine(folder, TemplateFolder);
        if (!Directory.Exists(dir)) return null;
        var paths = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).ToArray();
        var names = paths.Select(p => Path.GetRelativePath(folder, p)).ToArray();
        var (docs, faults) = ParseAll(paths, names);
        return new TemplateFiles(names, docs, faults);
    }

    private void LoadTemplates(TemplateFiles? files)
    {
        if (files == null) return;
        var (names, docs, faults) = files;
        // Names first, so templates may refer to each other in any order.
        for (var i = 0; i < names.Length; i++)
        {
            var rel = names[i];
            if (faults[i] is { } fault)
            {
                foreach (var d in docs) d?.Dispose();
                throw fault;
            }
            var root = docs[i]!.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                throw new LevelDataException(rel, "$", "a template file holds one object with a \"name\"");
            var name = n.GetString()!;
            if (_pendingTemplates.ContainsKey(name)) throw new LevelDataException(rel, "$.name", $"a template named '{name}' exists already");
            _pendingTemplates[name] = (rel, root.Clone());
        }
        foreach (var d in docs) d!.Dispose();
        Logging.StartTrace.Mark("level data: template files parsed");
        foreach (var (name, (file, root)) in _pendingTemplates.ToArray())
        {
            var parser = new DescriptionReader(this, file);
            var description = parser.ParseSingleRoot(root, "$");
            parser.CompileComponents();
            _templates[name] = new Template(name, description);
        }
        _pendingTemplates.Clear();
        CheckTemplateCycles();
        foreach (var t in _templates.Values) CheckBuiltSize(t.Root, $"the template '{t.Name}'");
    }

    /// <summary>
    /// Built size by template name, shared by templates and scenes. A size over the limit may be a
    /// partial sum, as BuiltSize stops counting there.
    /// </summary>
    private readonly Dictionary<string, long> _builtSizes = new(StringComparer.Ordinal);

    /// <summary>Objects building <paramref name="node"/> makes, nested templates in full (once the cycles are ruled out).</summary>
    private long BuiltSize(ObjectDescription node)
    {
        long size = 1;
        if (node.TemplateName != null && _templates.TryGetValue(node.TemplateName, out var t))
        {
            if (!_builtSizes.TryGetValue(t.Name, out var inner)) _builtSizes[t.Name] = inner = BuiltSize(t.Root);
            // The template's root becomes the instance itself, so its size replaces the 1 and is
            // not added to it: a template of 3 objects, used with 2 plain extra children, makes 5.
            size = inner;
        }
        foreach (var c in node.Children)
        {
            size += BuiltSize(c);
            // Nested templates can multiply quickly, so counting ends once the limit is passed.
            // The result then says only that the size is too large.
            if (size > LevelDataLimits.MaxBuiltObjects) break;
        }
        return size;
    }

    private void CheckBuiltSize(ObjectDescription root, string what)
    {
        var size = BuiltSize(root);
        if (size > LevelDataLimits.MaxBuiltObjects)
            throw new LevelDataException(root.File, root.JsonPath, $"{what} builds more than {LevelDataLimits.MaxBuiltObjects} objects");
    }

    /// <summary>
    /// Walks templates depth first with a state per name: absent or 0 is unvisited, 1 is on the
    /// current path, 2 is finished. If A holds B and B holds A, the walk from A marks both 1, then
    /// meets A again in state 1 and throws.
    /// </summary>
    private void CheckTemplateCycles()
    {
        var state = new Dictionary<string, int>();
        void Visit(string name, ObjectDescription node, string file)
        {
            if (node.TemplateName != null)
            {
                state.TryGetValue(node.TemplateName, out var st);
                if (st == 1) throw new LevelDataException(file, node.JsonPath, $"template '{node.TemplateName}' contains itself");
                if (st == 0)
                {
                    state[node.TemplateName] = 1;
                    // The name is present: ParseObject checked it with HasTemplate, and every
                    // waiting template has been compiled by now.
                    var t = _templates[node.TemplateName];
                    Visit(t.Name, t.Root, t.Root.File);
                    state[node.TemplateName] = 2;
                }
            }
            foreach (var c in node.Children) Visit(name, c, file);
        }
        // A template finished earlier is walked again, but nested ones in state 2 are not entered,
        // so the work stays small.
        foreach (var t in _templates.Values)
        {
            state[t.Name] = 1;
            Visit(t.Name, t.Root, t.Root.File);
            state[t.Name] = 2;
        }
    }

    private SceneDescription LoadScene(string folder, string relPath, string listingFile, string listingPath)
    {
        var full = Path.GetFullPath(Path.Combine(folder, relPath));
        var root = Path.GetFullPath(folder);
        // GetFullPath has resolved any "..". The separator matters: without it a sibling folder
        // "levels2" would pass as lying inside "levels".
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new LevelDataException(listingFile, listingPath, $"scene file '{relPath}' lies outside the level data folder");
        // Reported against the entry in the project file, where the wrong name stands.
        if (!File.Exists(full)) throw new LevelDataException(listingFile, listingPath, $"scene file '{relPath}' not found");
        using var doc = ParseFile(full, relPath);
        var e = doc.RootElement;
        if (e.ValueKind != JsonValueKind.Object) throw new LevelDataException(relPath, "$", "expected an object");
        // A name that is missing or not a string falls back to the file name: "scenes/Intro.json"
        // becomes "Intro".
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(relPath);
        if (!e.TryGetProperty("objects", out var objects)) throw new LevelDataException(relPath, "$", "a scene needs \"objects\"");
        var parser = new DescriptionReader(this, relPath);
        var scene = new SceneDescription { Name = name, File = relPath };
        // The clone frees the descriptions from doc, which is disposed on return while value
        // factories may still read their elements.
        scene.Roots.AddRange(parser.ParseRoots(objects.Clone(), "$.objects"));
        parser.CompileComponents();
        // The limit holds for all roots together, so many roots that are small by themselves can
        // still exceed it.
        var built = scene.Roots.Sum(BuiltSize);
        if (built > LevelDataLimits.MaxBuiltObjects)
            throw new LevelDataException(relPath, "$.objects", $"the scene builds more than {LevelDataLimits.MaxBuiltObjects} objects");
        return scene;
    }

    /// <summary>
    /// Reads the files on several threads (reading and checking a file touches nothing else): each file's document,
    /// or its fault. The caller goes through them in order, so the fault reported is the one reading them one after
    /// the other would have met first.
    /// </summary>
    private static (JsonDocument?[] Docs, LevelDataException?[] Faults) ParseAll(string[] paths, string[] names)
    {
        var docs = new JsonDocument?[paths.Length];
        var faults = new LevelDataException?[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            try { docs[i] = ParseFile(paths[i], names[i]); }
            catch (LevelDataException ex) { faults[i] = ex; }
        });
        return (docs, faults);
    }

    /// <summary>Reads one level data file within the limits; every fault is a <see cref="LevelDataException"/> on one line.</summary>
    internal static JsonDocument ParseFile(string path, string rel)
    {
        // The caller owns the returned document and has to dispose it.
        JsonDocument doc;
        try
        {
            // Checked before reading, so an oversized file is never loaded into memory. A missing
            // file throws an IOException here, which is reported below.
            var length = new FileInfo(path).Length;
            if (length > LevelDataLimits.MaxFileBytes)
                throw new LevelDataException(rel, "$", $"the file has {length / 1024} KB: at most {LevelDataLimits.MaxFileBytes / 1024} KB are allowed");
            doc = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new LevelDataException(rel, $"line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}", $"invalid JSON: {JsonProblem(ex)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(rel, "$", $"cannot read: {ex.Message}");
        }
        try
        {
            LevelDataLimits.CheckSizes(doc.RootElement, rel);
        }
        catch
        {
            // The caller never receives the document in this case, so it is released here before
            // the fault goes on.
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>The parser's reason without the position it appends (the message gives line and column itself).</summary>
    private static string JsonProblem(JsonException ex)
    {
        var message = ex.Message;
        // The parser appends text such as " LineNumber: 3 | BytePositionInLine: 5."; everything
        // from there on is cut.
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at >= 0) message = message[..at];
        // Relies on the parser's English wording; if that does not match, its own text is shown
        // instead.
        if (message.Contains("maximum configured depth", StringComparison.Ordinal))
            message = $"nested deeper than {LevelDataLimits.MaxDepth} levels";
        return message.TrimEnd();
    }
}
