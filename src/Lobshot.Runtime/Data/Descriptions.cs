using System.Numerics;
using System.Reflection;

namespace Lobshot.Runtime.Data;

/// <summary>A parsed, validated object of a scene or template file; building it creates scene objects.</summary>
public sealed class ObjectDescription
{
    public required string File { get; init; }
    public required string JsonPath { get; init; }
    public string Name { get; set; } = "Object";
    public bool HasName { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public string? TemplateName { get; set; }
    public bool SurvivesSceneLoads { get; set; }
    public List<ComponentDescription> Components { get; } = new();
    public List<ObjectDescription> Children { get; } = new();
    public ObjectDescription? Parent { get; set; }
}

public sealed class ComponentDescription
{
    public required Type Type { get; init; }
    public required string JsonPath { get; init; }
    public List<FieldDescription> Fields { get; } = new();
}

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

/// <summary>A reference in level data to an object of the same file, or to something inside a template instance.</summary>
public sealed class ObjectRef
{
    public required ObjectDescription Anchor { get; init; }
    /// <summary>Child path below a template instance, resolved by name at build time.</summary>
    public string? Remainder { get; init; }
    public Type? ComponentType { get; init; }
}

/// <summary>A template: an object tree from the level data that can be instantiated many times.</summary>
public sealed class Template
{
    internal Template(string name, ObjectDescription root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }
    public ObjectDescription Root { get; }
    public override string ToString() => Name;
}

/// <summary>A scene from the level data.</summary>
public sealed class SceneDescription
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectDescription> Roots { get; } = new();
}
