using System.Reflection;

namespace Lobshot.Runtime.Data;

/// <summary>One field value: a factory so every build gets fresh lists and nested values.</summary>
public sealed class FieldDescription
{
    public required MemberInfo Member { get; init; }
    public required Func<BuildContext, object?> Value { get; init; }
    public bool IsReference { get; init; }

    public void Apply(object target, BuildContext ctx)
    {
        var v = Value(ctx);
        switch (Member)
        {
            case FieldInfo f: f.SetValue(target, v); break;
            case PropertyInfo p: p.SetValue(target, v); break;
        }
    }
}
