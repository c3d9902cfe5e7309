using System.Diagnostics.CodeAnalysis;

namespace Lobshot.Runtime.Scenes;

/// <summary>
/// The presence rule in one place: a reference that was never set, or that points at a destroyed component or
/// object, counts as absent. Use these instead of null tests on scene references.
/// </summary>
public static class Presence
{
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is { IsAlive: true };

    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is { IsAlive: true };

    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is { SceneObject.IsAlive: true };
}
