using System.Runtime.InteropServices;
using System.Text.Json;

namespace Lobshot.Runtime.Data;

/// <summary>
/// What one level data file may hold, checked at load so that a damaged or hostile file is refused with a clear
/// message instead of hanging the load or the first frames. The shipped files stay far below every limit (the
/// largest: 220 KB, 59 objects, 118 components, arrays of 320, strings of 71 characters, nesting 23 deep; the game
/// scene builds 897 objects).
/// </summary>
public static class LevelDataLimits
{
    public const int MaxFileBytes = 4 << 20;
    public const int MaxDepth = 64;
    public const int MaxArrayLength = 10_000;
    public const int MaxStringLength = 10_000;
    public const int MaxObjectsPerFile = 2_000;
    public const int MaxComponentsPerFile = 5_000;

    /// <summary>Objects one scene or template builds, nested templates counted in full.</summary>
    public const int MaxBuiltObjects = 5_000;

    /// <summary>Refuses an array or string of the document over its limit, naming the first one found.</summary>
    internal static void CheckSizes(JsonElement root, string file)
    {
        // Paths are only spelt out for a document that breaks a limit: making one for every value of a large file
        // cost more than reading it.
        if (!Within(root)) ThrowFirstOver(root, file);
    }

    private static bool Within(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Array:
                if (e.GetArrayLength() > MaxArrayLength) return false;
                foreach (var item in e.EnumerateArray())
                    if (!Within(item)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    if ((JsonMarshal.GetRawUtf8PropertyName(p).Length > MaxStringLength && p.Name.Length > MaxStringLength) || !Within(p.Value)) return false;
                return true;
            case JsonValueKind.String:
                // The text as written, in UTF-8 and with its escapes, is never shorter than the string it makes.
                return JsonMarshal.GetRawUtf8Value(e).Length <= MaxStringLength || e.GetString()!.Length <= MaxStringLength;
            default:
                return true;
        }
    }

    private static void ThrowFirstOver(JsonElement root, string file)
    {
        var stack = new Stack<(JsonElement Element, string Path)>();
        stack.Push((root, "$"));
        while (stack.Count > 0)
        {
            var (e, path) = stack.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.Array:
                    var length = e.GetArrayLength();
                    if (length > MaxArrayLength)
                        throw new LevelDataException(file, path, $"an array of {length} items: at most {MaxArrayLength} are allowed");
                    var i = 0;
                    foreach (var item in e.EnumerateArray()) stack.Push((item, $"{path}[{i++}]"));
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        if (p.Name.Length > MaxStringLength)
                            throw new LevelDataException(file, path, $"a property name of {p.Name.Length} characters: at most {MaxStringLength} are allowed");
                        stack.Push((p.Value, $"{path}.{p.Name}"));
                    }
                    break;
                case JsonValueKind.String:
                    // The length in UTF-8 bytes bounds the length in characters from above.
                    var text = e.GetString()!;
                    if (text.Length > MaxStringLength)
                        throw new LevelDataException(file, path, $"a string of {text.Length} characters: at most {MaxStringLength} are allowed");
                    break;
            }
        }
    }
}
