namespace Tumbledown.Desktop.Platform;

/// <summary>The authored content the build copies next to the executable.</summary>
public static class AssetFolder
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string Sprites => Path.Combine(Root, "sprites");

    public static string Fonts => Path.Combine(Root, "fonts");
}
