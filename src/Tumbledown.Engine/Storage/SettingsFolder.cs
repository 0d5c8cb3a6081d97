namespace Tumbledown.Engine.Storage;

/// <summary>Where the settings file lives when the host names no folder of its own.</summary>
public static class SettingsFolder
{
    /// <summary>The folder given on the command line when there is one, else the user's data folder; null when neither is known.</summary>
    public static string? Choose(string? dataDirArgument) =>
        string.IsNullOrWhiteSpace(dataDirArgument) ? Default() : dataDirArgument;

    /// <summary>The user's data folder for this game on this system.</summary>
    public static string? Default() => Resolve(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Unix,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal enum Platform { Unix, MacOS, Windows }

    internal static string? Resolve(Platform platform, Func<string, string?> environment, string? home, string? appData)
    {
        switch (platform)
        {
            case Platform.Windows:
                return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, "Tumbledown");
            case Platform.MacOS:
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support", "Tumbledown");
            default:
                // The base directory rules say a relative XDG path is to be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                    return Path.Combine(xdg, "tumbledown");
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", "tumbledown");
        }
    }
}
