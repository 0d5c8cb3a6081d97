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
    public static string Settings => $"families {string.Join(',', FamilyFolders)} shared themes {string.Join(',', ThemeFolders)}";

    /// <summary>
    /// The group of each picture of <paramref name="filePaths"/>, a catalogue read from
    /// <paramref name="folder"/>. A theme is a last word more than one picture of its folder ends
    /// with (near_snow, sky_snow); a picture alone with its last word (level_ground) is drawn with
    /// every theme and stays with the folder, so the slabs of a level share one page.
    /// </summary>
    public static string[] Of(IReadOnlyList<string> filePaths, string folder)
    {
        var groups = new string[filePaths.Count];
        var themed = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < groups.Length; i++)
        {
            groups[i] = GroupOf(filePaths[i], folder, out bool isTheme);
            if (isTheme)
                themed[groups[i]] = themed.GetValueOrDefault(groups[i]) + 1;
        }
        for (int i = 0; i < groups.Length; i++)
        {
            if (themed.TryGetValue(groups[i], out int count) && count == 1)
                groups[i] = groups[i][..groups[i].LastIndexOf('/')];
        }
        return groups;
    }

    static string GroupOf(string filePath, string folder, out bool isTheme)
    {
        isTheme = false;
        string relative = (folder.Length > 0 ? Path.GetRelativePath(folder, filePath) : filePath).Replace('\\', '/');
        int slash = relative.LastIndexOf('/');
        string directory = slash > 0 ? relative[..slash] : "";
        string name = Path.GetFileNameWithoutExtension(relative);
        if (Array.IndexOf(FamilyFolders, directory) >= 0)
        {
            int end = name.AsSpan().IndexOfAny("0123456789-_");
            return directory + "/" + (end > 0 ? name[..end] : name);
        }
        int underscore = name.LastIndexOf('_');
        if (Array.IndexOf(ThemeFolders, directory) >= 0 && underscore > 0)
        {
            isTheme = true;
            return directory + "/" + name[(underscore + 1)..];
        }
        return directory;
    }
}
