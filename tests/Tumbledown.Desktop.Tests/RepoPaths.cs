namespace Tumbledown.Desktop.Tests;

/// <summary>Finds the checkout the tests were built from, so they read the real assets and the built game.</summary>
static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbledown.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no Tumbledown.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The built game: the Desktop project's own output of the same configuration as this test.</summary>
    public static string GameDll()
    {
        // .../tests/Tumbledown.Desktop.Tests/bin/<Configuration>/net10.0/
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = tfm.Parent?.Name ?? "Debug";
        string own = Path.Combine(Root, "src", "Tumbledown.Desktop", "bin", configuration, tfm.Name, "Tumbledown.dll");
        if (File.Exists(own))
            return own;
        throw new FileNotFoundException($"the game is not built at {own}");
    }
}
