using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The class-wide registration behind every single-instance accessor of the game (one slot per class).
/// A registered component counts as absent once it is destroyed, or when it belongs to another engine than the
/// one stepping on this thread (tests run several engines side by side, each on its own thread).
/// </summary>
internal static class InstanceSlot<T> where T : Component
{
    [ThreadStatic] private static T? _value;

    public static T? Get()
    {
        var v = _value;
        return v.Exists() && ReferenceEquals(v.Engine, Engine.Current) ? v : null;
    }

    public static bool IsPresent => Get() != null;

    public static void Set(T? value) => _value = value;
}
