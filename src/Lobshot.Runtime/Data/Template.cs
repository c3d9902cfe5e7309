namespace Lobshot.Runtime.Data;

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
