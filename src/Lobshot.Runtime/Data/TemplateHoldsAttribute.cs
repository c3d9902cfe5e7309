namespace Lobshot.Runtime.Data;

/// <summary>
/// A template field whose instances the component takes apart by type: the template named in level data must have
/// these components on its root object, checked at load.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateHoldsAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<Type> Types { get; } = types;
}
