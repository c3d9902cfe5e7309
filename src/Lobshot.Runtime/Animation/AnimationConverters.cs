/*
 * Turns the JSON of controller and clip fields into runtime objects. Each converter switches on
 * the kind of the JSON value: a string is looked up by name in the AnimationLibrary of the level
 * data, an object is parsed where it stands, and null stays null. With a folder, inline objects go
 * through the library's cache, so fields with the same text share one instance; without one, they
 * are parsed anew on each call.
 */
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Runtime.Animation;

/// <summary>Level data values of <see cref="AnimatorController"/> fields: a controller name or an inline controller.</summary>
public sealed class AnimatorControllerConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(AnimatorController);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.String:
                return AnimationLibrary.For(context.LevelData, context.File, context.JsonPath).Controller(value.GetString()!, context.File, context.JsonPath);
            case JsonValueKind.Object:
                // Without a folder there is no library to load from, so the loader passed here
                // throws. It runs only for an entry in "clipLibraries"; a controller that brings
                // all its clips inline still parses.
                if (context.LevelData.Folder == null)
                    return AnimationFiles.ParseController(value, context.File, context.JsonPath, (_, p) => throw new LevelDataException(context.File, p, "clip libraries need level data loaded from a folder"));
                var library = AnimationLibrary.For(context.LevelData);
                return library.Inline(value, context.File, context.JsonPath, () =>
                    AnimationFiles.ParseController(value, context.File, context.JsonPath, (lib, p) => library.Clips(lib, context.File, p)));
            default: throw context.Fail("expected a controller name or a controller object");
        }
    }
}

/// <summary>Level data values of <see cref="AnimationClip"/> fields: "library/clip" or an inline clip.</summary>
public sealed class AnimationClipConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(AnimationClip);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.String:
                return AnimationLibrary.For(context.LevelData, context.File, context.JsonPath).Clip(value.GetString()!, context.File, context.JsonPath);
            case JsonValueKind.Object:
                // Parsed directly because For throws when the level data has no folder, and an
                // inline clip needs nothing from disk.
                if (context.LevelData.Folder == null) return AnimationFiles.ParseClip(value, context.File, context.JsonPath);
                return AnimationLibrary.For(context.LevelData).Inline(value, context.File, context.JsonPath, () =>
                    AnimationFiles.ParseClip(value, context.File, context.JsonPath));
            default: throw context.Fail("expected \"library/clip\" or a clip object");
        }
    }
}
