using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The class-wide registration behind every single-instance accessor of the game (one slot per class, or per
/// interface that a component registers itself under, such as <see cref="IRoundPlayer"/>).
/// A registered component counts as absent once it is destroyed, or when it belongs to another engine than the
/// one stepping on this thread (tests run several engines side by side, each on its own thread).
/// </summary>
internal static class InstanceSlot<T> where T : class
{
    [ThreadStatic] private static T? _value;

    public static T? Get()
    {
        var v = _value;
        return v is Component c && c.Exists() && ReferenceEquals(c.Engine, Engine.Current) ? v : null;
    }

    public static bool IsPresent => Get() != null;

    public static void Set(T? value) => _value = value;
}
