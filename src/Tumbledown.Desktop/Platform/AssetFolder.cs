using Tumbledown.Engine.Content;

namespace Tumbledown.Desktop.Platform;

/// <summary>The folders of the assets the host reads itself; the root is the engine's, so the game and the host never disagree.</summary>
public static class AssetFolder
{
    public static string Sprites => AssetPaths.Folder("sprites");

    public static string Fonts => AssetPaths.Folder("fonts");
}
