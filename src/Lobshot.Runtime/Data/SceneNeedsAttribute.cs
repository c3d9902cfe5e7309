namespace Lobshot.Runtime.Data;

/// <summary>
/// Components this one reaches at run time (services found by type): a scene of the level data that builds this
/// component must build one of each (and not more than one), checked at load.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SceneNeedsAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<Type> Types { get; } = types;
}
