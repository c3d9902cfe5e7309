/*
 * Turns level descriptions into live scene objects, either a whole scene or one template instance.
 * Both entry points make a fresh BuildContext, let Create recurse through the descriptions and
 * then pass the roots to Finish. The context carries the shared state: Built maps each description
 * to its object, and DeferredReferences queues field writes that must wait. Finish has to follow
 * the last Create, because a queued reference may point at an object built later, even under
 * another root.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Data;

/// <summary>
/// Builds descriptions into scene objects in three steps: create every object and component without life-cycle steps,
/// set field values (references last, so they see the new copies), then run on-create and on-enable in tree order.
/// </summary>
internal static class SceneBuilder
{
    public static List<SceneObject> BuildScene(Engine engine, SceneDescription scene)
    {
        var ctx = new BuildContext(engine);
        var roots = new List<SceneObject>();
        foreach (var description in scene.Roots) roots.Add(Create(ctx, description, null));
        Finish(engine, ctx, roots);
        return roots;
    }

    /// <summary>
    /// The parent is attached before the pose is set, so the pose is applied with the parent in
    /// place. With usePose false, position and rotation are ignored and the template root keeps its
    /// described values.
    /// </summary>
    public static SceneObject Instantiate(Engine engine, Template template, Vector3 position, Quaternion rotation, Transform? parent, bool usePose)
    {
        var ctx = new BuildContext(engine);
        var root = Create(ctx, template.Root, null);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        if (usePose) root.Transform.SetPositionAndRotation(position, rotation);
        Finish(engine, ctx, new List<SceneObject> { root }, parent);
        return root;
    }

    private static void Finish(Engine engine, BuildContext ctx, List<SceneObject> roots, Transform? parent = null)
    {
        // Each entry brings its own context, so a template's references resolve in that instance's
        // scope. Template entries were queued before the instance's overrides, so an override of
        // the same field is applied last and wins.
        foreach (var (target, field, fctx) in ctx.DeferredReferences) field.Apply(target, fctx);
        ctx.DeferredReferences.Clear();

        foreach (var r in roots)
        {
            ClearConstruction(r);
            if (r.Transform.Parent == null) engine.Objects.AddRoot(r);
            r.RecomputeActiveQuietly();
        }
        // Separate passes: OnBuilt has run on every root's tree, inactive objects included, before
        // the first create step runs.
        foreach (var r in roots) RunBuilt(r);
        foreach (var r in roots) RunCreate(engine, r);
    }

    private static void RunBuilt(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) comps[i].OnBuilt();
        foreach (var child in o.Transform.Children) RunBuilt(child.SceneObject);
    }

    private static void ClearConstruction(SceneObject o)
    {
        o.UnderConstruction = false;
        foreach (var c in o.Transform.Children) ClearConstruction(c.SceneObject);
    }

    private static void RunCreate(Engine engine, SceneObject o)
    {
        // An inactive object ends the descent, so its whole subtree gets no create step here.
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // An earlier component's create step may have destroyed the object.
            if (!o.IsAlive) return;
            engine.Lifecycle.RunCreate(comps[i]);
        }
        // Iterates over a copy, since create steps may add or remove children.
        foreach (var child in o.Transform.Children.ToArray())
            RunCreate(engine, child.SceneObject);
    }

    private static SceneObject Create(BuildContext ctx, ObjectDescription description, SceneObject? parent)
    {
        SceneObject obj;
        BuildContext fieldCtx = ctx;
        if (description.TemplateName != null)
        {
            // A template instance: the template's tree with its own reference scope, then this node's overrides.
            var template = ctx.LevelData.GetTemplate(description.TemplateName);
            var inner = new BuildContext(ctx.Engine) { Outer = ctx };
            obj = Create(inner, template.Root, parent);
            ctx.DeferredReferences.AddRange(inner.DeferredReferences);
            inner.DeferredReferences.Clear();
            if (description.HasName) obj.Name = description.Name;
        }
        else
        {
            obj = new SceneObject(ctx.Engine, description.Name, register: false) { UnderConstruction = true };
            if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }

        // An instance node maps to the template's root object. The template's own descriptions are
        // mapped in the inner context, so two instances of one template don't overwrite each
        // other's entries.
        ctx.Built[description] = obj;
        // Null leaves the present value: a template root on layer 3 stays there unless the
        // instance gives a layer.
        if (description.Tag != null) obj.Tag = description.Tag;
        if (description.Layer is { } layer) obj.Layer = layer;
        if (description.Active is { } active) obj.SetActiveQuietly(active);
        if (description.Position is { } p) obj.Transform.LocalPosition = p;
        if (description.Rotation is { } r) obj.Transform.LocalRotation = r;
        if (description.Scale is { } s) obj.Transform.LocalScale = s;
        if (description.SurvivesSceneLoads) obj.SurvivesSceneLoads = true;

        foreach (var cs in description.Components)
        {
            Component? comp = null;
            // An instance's entry overrides the first component of exactly that type; a subclass
            // doesn't match, and a new component is added instead.
            if (description.TemplateName != null)
                foreach (var existing in obj.Components)
                    if (existing.GetType() == cs.Type) { comp = existing; break; }
            comp ??= obj.AddComponent((Component)Activator.CreateInstance(cs.Type)!);
            foreach (var f in cs.Fields)
            {
                if (f.IsReference || ContainsReferences(f)) ctx.DeferredReferences.Add((comp, f, fieldCtx));
                else f.Apply(comp, fieldCtx);
            }
        }

        foreach (var child in description.Children) Create(ctx, child, obj);
        return obj;
    }

    // Lists and nested values may hold references too; they are set with the references, after every object exists.
    private static bool ContainsReferences(FieldDescription f) =>
        f.Member is System.Reflection.FieldInfo { FieldType.IsPrimitive: false } fi && fi.FieldType != typeof(string) && !fi.FieldType.IsEnum
        && !fi.FieldType.IsValueType;
}
