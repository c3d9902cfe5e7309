using System.Reflection;

namespace Lobshot.Runtime.Data;

/// <summary>
/// At load: every component description sets the fields marked <see cref="LevelDataRequiredAttribute"/>, and every
/// scene that builds a component with <see cref="SceneNeedsAttribute"/> builds exactly one of each component it needs
/// (templates counted in full, inactive objects too: a service may start switched off), and every template named in
/// a field marked <see cref="TemplateHoldsAttribute"/> has those components on its root.
/// </summary>
public sealed class ComponentNeedsCheck : ILevelDataCheck
{
    public void Check(LevelData data)
    {
        foreach (var template in data.Templates) CheckRequired(data, template.Root);
        foreach (var scene in data.Scenes)
        {
            foreach (var root in scene.Roots) CheckRequired(data, root);
            CheckSceneNeeds(data, scene);
        }
    }

    private static void CheckRequired(LevelData data, ObjectDescription node)
    {
        foreach (var c in node.Components)
        {
            foreach (var member in MemberFacts.RequiredMembers(c.Type))
                if (!c.Fields.Any(f => f.Member.Name == member))
                    throw new LevelDataException(node.File, c.JsonPath, $"{c.Type.Name} needs '{member}' to run: set it");
            foreach (var (member, holds) in MemberFacts.TemplateHoldingMembers(c.Type))
            {
                if (c.Json.ValueKind != System.Text.Json.JsonValueKind.Object
                    || !c.Json.TryGetProperty(member, out var name) || name.ValueKind != System.Text.Json.JsonValueKind.String
                    || !data.TryGetTemplate(name.GetString()!, out var template)) continue;
                foreach (var needed in holds.Types)
                    if (!template.Root.Components.Any(x => needed.IsAssignableFrom(x.Type)))
                        throw new LevelDataException(node.File, $"{c.JsonPath}.{member}",
                            $"the template '{template.Name}' has no {needed.Name} on its root, which {c.Type.Name} needs");
            }
        }
        foreach (var child in node.Children) CheckRequired(data, child);
    }

    private static void CheckSceneNeeds(LevelData data, SceneDescription scene)
    {
        var built = new List<(ObjectDescription Owner, ComponentDescription Component)>();
        foreach (var root in scene.Roots) Collect(data, root, built);
        // Many components need the same few services: each is counted once per scene.
        var counts = new Dictionary<Type, int>();
        foreach (var (owner, component) in built)
        {
            var needs = MemberFacts.SceneNeeds(component.Type);
            if (needs == null) continue;
            foreach (var needed in needs.Types)
            {
                if (!counts.TryGetValue(needed, out var count))
                    counts[needed] = count = built.Count(b => needed.IsAssignableFrom(b.Component.Type));
                if (count == 1) continue;
                throw new LevelDataException(owner.File, component.JsonPath, count == 0
                    ? $"{component.Type.Name} needs a {needed.Name} in the scene '{scene.Name}', and there is none"
                    : $"{component.Type.Name} needs one {needed.Name} in the scene '{scene.Name}', and there are {count}");
            }
        }
    }

    private static void Collect(LevelData data, ObjectDescription node, List<(ObjectDescription, ComponentDescription)> into)
    {
        foreach (var c in node.Components) into.Add((node, c));
        foreach (var child in node.Children) Collect(data, child, into);
        // Added once per placement, with the template's own nodes as owners, so an error names
        // their file. The recursion relies on no template containing itself.
        if (node.TemplateName != null && data.TryGetTemplate(node.TemplateName, out var t)) Collect(data, t.Root, into);
    }
}
