namespace Tumbledown.Desktop.Platform;

/// <summary>Where F12 puts screenshots: the user's pictures folder as the desktop names it.</summary>
public static class PicturesFolder
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (!string.IsNullOrEmpty(pictures))
                return pictures;
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
            configHome = Path.Combine(home, ".config");
        string? userDirs = null;
        try
        {
            string file = Path.Combine(configHome, "user-dirs.dirs");
            if (File.Exists(file))
                userDirs = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            userDirs = null;
        }
        return Resolve(userDirs, home);
    }

    /// <summary>
    /// XDG_PICTURES_DIR from the contents of user-dirs.dirs ("$HOME/…" or an absolute path), else
    /// ~/Pictures; the current folder when there is no home either.
    /// </summary>
    public static string Resolve(string? userDirsFile, string? home)
    {
        bool hasHome = !string.IsNullOrEmpty(home);
        if (userDirsFile != null)
        {
            foreach (var raw in userDirsFile.Split('\n'))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                    continue;
                string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal) && hasHome)
                    value = home + value["$HOME".Length..];
                // The file's own rules: only absolute paths or $HOME-relative ones count, and "$HOME/" alone means no pictures folder.
                if (Path.IsPathRooted(value) && value.TrimEnd('/') != home!.TrimEnd('/'))
                    return value;
            }
        }
        return hasHome ? Path.Combine(home!, "Pictures") : Directory.GetCurrentDirectory();
    }
}
