using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>A loaded scene document: its root objects, built fresh at each load.</summary>
public sealed class SceneDocument
{
    internal SceneDocument(string path, ObjectOutline root)
    {
        Path = path;
        Root = root;
    }

    public string Path { get; }

    internal ObjectOutline Root { get; }

    public int RootCount => Root.Children.Count;

    /// <summary>Creates the scene's root objects; they wake together once all exist.</summary>
    public List<GameObject> Build()
    {
        var roots = new List<GameObject>();
        using (Runtime.Current.BeginBuild())
        {
            var builder = new TreeBuilder(Path);
            foreach (var outline in Root.Children)
                roots.Add(builder.Create(outline, null));
            builder.FillFields();
        }
        return roots;
    }
}
