using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>Scenes from documents under "scenes/": register with <c>runtime.Scenes.AddSource</c>.</summary>
public sealed class ContentSceneSource(ContentLoader loader) : ISceneSource
{
    /// <summary>True for a scene document that loads; one that does not is logged and counts as missing, so the current scene stays.</summary>
    public bool HasScene(string name)
    {
        if (!AssetPaths.IsSafeRelative(name) || loader.Source.Read(ContentLoader.ScenePath(name)) == null)
            return false;
        try
        {
            loader.LoadScene(name);
            return true;
        }
        catch (ContentException e)
        {
            Log.Error($"scene {name} cannot be loaded: {e.Message}");
            return false;
        }
    }

    public void BuildScene(string name) => loader.LoadScene(name).Build();
}
