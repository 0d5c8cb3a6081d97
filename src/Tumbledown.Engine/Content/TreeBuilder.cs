/*
 * Turns compiled outlines into live objects in two steps that must run in order. Create makes an
 * object with its components and children, recording them in built and filled; FillFields then
 * computes each field's value from its Plan and sets it. A caller may run Create for several roots
 * before one FillFields, as SceneDocument does, so that fields can refer across roots.
 */
using System.Reflection;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>Makes live objects from a compiled tree. Callers hold a build scope, so nothing wakes before the whole tree exists.</summary>
internal sealed class TreeBuilder
{
    /// <summary>
    /// Gives each Plan the live object made from an outline, which is how references resolve.
    /// </summary>
    readonly Dictionary<ObjectOutline, GameObject> built = new();
    readonly List<(Component Component, ComponentOutline Outline)> filled = new();
    readonly string document;

    public TreeBuilder(string document) => this.document = document;

    public GameObject Create(ObjectOutline outline, Transform? parent)
    {
        var go = new GameObject(outline.Name) { Tag = outline.CompiledTag, Layer = outline.CompiledLayer };
        built[outline] = go;
        var t = go.Transform;
        if (parent != null)
            t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = outline.CompiledPosition;
        t.LocalRotation = Angles.FromZDegrees(outline.CompiledRotation);
        t.LocalScale = outline.CompiledScale;
        // Fields wait here because a Plan may need an object that has not been created yet.
        foreach (var c in outline.Components)
            filled.Add((go.AddComponent(c.Type), c));
        foreach (var child in outline.Children)
            Create(child, t);
        if (!outline.CompiledActive)
            go.SetActive(false);
        return go;
    }

    /// <summary>Sets the fields once every object exists, so references find their targets.</summary>
    public void FillFields()
    {
        foreach (var (component, outline) in filled)
        {
            foreach (var field in outline.Fields)
            {
                object? value;
                try
                {
                    // Only these two exception types skip the field; another kind leaves
                    // FillFields and ends the build.
                    value = field.Plan!.Make(built);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    Refused(component, field, e);
                    continue;
                }
                try
                {
                    // Without a Setter, Member has to be a FieldInfo for the cast to succeed.
                    if (field.Setter != null)
                        field.Setter(component, value);
                    else
                        ((FieldInfo)field.Member!).SetValue(component, value);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Whatever a property's own setter throws, as reflection used to catch it wrapped.
                    Refused(component, field, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
                }
            }
        }
        // Keeps a second call from setting the same fields again; built stays, so later objects
        // can still refer to earlier ones.
        filled.Clear();
    }

    /// <summary>
    /// Logs the document and JSON path, so the author can find the value; building carries on with
    /// the next field.
    /// </summary>
    void Refused(Component component, FieldOutline field, Exception cause) =>
        Log.Error($"{document}: {field.Origin.Path}: could not be set on {component.GetType().Name}", cause);
}
