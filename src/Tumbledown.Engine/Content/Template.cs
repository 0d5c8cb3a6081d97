using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>A loaded document that builds fresh object trees: a prefab of a doll, a prop, a UI entry.</summary>
public sealed class Template
{
    internal Template(string path) => Path = path;

    /// <summary>The document's path, such as "prefabs/props/ramp".</summary>
    public string Path { get; }

    /// <summary>The root object's name in the document.</summary>
    public string Name => Root?.Name ?? "";

    internal ObjectOutline? Root { get; set; }

    /// <summary>
    /// Builds a new tree, references resolved to its own objects. The tree is made at the origin
    /// without rotation, then put under <paramref name="parent"/> and moved to the world
    /// <paramref name="position"/> and <paramref name="rotation"/>; Awake and OnEnable run once it is whole.
    /// </summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Root ?? throw new InvalidOperationException($"template {Path} did not load");
        using (Runtime.Current.BeginBuild())
        {
            var builder = new TreeBuilder(Path);
            var go = builder.Create(root, null);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            builder.FillFields();
            if (parent != null)
                go.Transform.SetParent(parent, keepWorldPose: true);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
    }

    /// <summary>Builds a new tree at the position and rotation the document gives its root.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var root = Root ?? throw new InvalidOperationException($"template {Path} did not load");
        return Instantiate(root.CompiledPosition, Angles.FromZDegrees(root.CompiledRotation), parent);
    }

    public override string ToString() => $"Template({Path})";
}
