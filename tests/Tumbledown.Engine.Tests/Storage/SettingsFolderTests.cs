/*
 * Checks how the folder for saved settings is chosen: Resolve works from a platform, an
 * environment lookup and base folders passed in, so the rules of each system can be tested on any
 * machine, while Choose puts a command line argument before that default.
 */
using Tumbledown.Engine.Storage;
using static Tumbledown.Engine.Storage.SettingsFolder;

namespace Tumbledown.Engine.Tests.Storage;

public sealed class SettingsFolderTests
{
    [Theory]
    [InlineData(Platform.Unix, "/data/xdg", "/home/ann", null, "/data/xdg/tumbledown")]
    [InlineData(Platform.Unix, null, "/home/ann", null, "/home/ann/.local/share/tumbledown")]
    [InlineData(Platform.Unix, "", "/home/ann", null, "/home/ann/.local/share/tumbledown")]
    [InlineData(Platform.Unix, "relative/xdg", "/home/ann", null, "/home/ann/.local/share/tumbledown")]
    [InlineData(Platform.Unix, null, "", null, null)]
    [InlineData(Platform.MacOS, "/ignored", "/Users/ann", null, "/Users/ann/Library/Application Support/Tumbledown")]
    [InlineData(Platform.Windows, null, "/ignored", "/AppData/Roaming", "/AppData/Roaming/Tumbledown")]
    [InlineData(Platform.Windows, null, "/home", "", null)]
    internal void TheUsersDataFolderFollowsThePlatform(Platform platform, string? xdg, string? home, string? appData, string? expected)
    {
        // The lookup answers only for XDG_DATA_HOME, so the real environment cannot change a row.
        string? folder = Resolve(platform, name => name == "XDG_DATA_HOME" ? xdg : null, home, appData);

        // Separators are made alike on both sides because joined paths use the running system's
        // own; a null result stays null.
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar), folder?.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData("/games/saves", "/games/saves")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void AFolderFromTheCommandLineWins(string? argument, string? expected)
    {
        // The default differs between machines, so it is computed, not written out.
        Assert.Equal(expected ?? Default(), Choose(argument));
    }
}
