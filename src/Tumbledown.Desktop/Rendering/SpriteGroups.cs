namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Which pictures share atlas pages: those a screen draws together. A page goes to the GPU when a
/// picture on it is first drawn and leaves when none has been drawn for a while, so a group is
/// what one screen needs of a folder: a doll's or a vehicle's parts, the interface, one level
/// theme's backdrop, one kind of the pickers' icons.
/// </summary>
public static class SpriteGroups
{
    /// <summary>
    /// Folders whose pictures are shown a family at a time, the family named first: icons by kind
    /// (vehicle0, vehicle1… in the vehicle list), hazards by machine (saw, saw_mount).
    /// </summary>
    static readonly string[] FamilyFolders = ["items", "hazards"];

    /// <summary>Folders whose pictures are shown a theme at a time, the theme named last: sky_snow, near_snow… in a snowy level.</summary>
    static readonly string[] ThemeFolders = ["levels"];

    /// <summary>The rule above in words, for the atlas cache's key.</summary>
    public static string Settings => $"families {string.Join(',', FamilyFolders)} themes {string.Join(',', ThemeFolders)}";

    /// <summary>The group of the picture at <paramref name="filePath"/> of a catalogue read from <paramref name="folder"/>.</summary>
    public static string Of(string filePath, string folder)
    {
        string relative = (folder.Length > 0 ? Path.GetRelativePath(folder, filePath) : filePath).Replace('\\', '/');
        int slash = relative.LastIndexOf('/');
        string directory = slash > 0 ? relative[..slash] : "";
        string name = Path.GetFileNameWithoutExtension(relative);
        if (Array.IndexOf(FamilyFolders, directory) >= 0)
        {
            int end = name.AsSpan().IndexOfAny("0123456789-_");
            return directory + "/" + (end > 0 ? name[..end] : name);
        }
        if (Array.IndexOf(ThemeFolders, directory) >= 0)
        {
            int underscore = name.LastIndexOf('_');
            return underscore > 0 ? directory + "/" + name[(underscore + 1)..] : directory;
        }
        return directory;
    }
}
