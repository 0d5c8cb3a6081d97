using Tumbledown.Game.Mods;

namespace Tumbledown.Game.Tests.Mods;

/// <summary>
/// A mods folder of a test's own in a temporary folder: the red crew mod (a recoloured Sport Doll
/// and Old Car) copied in when asked, and any broken files a test writes beside it.
/// </summary>
public sealed class ModFolderFixture : IDisposable
{
    public const string Crew = "redcrew";
    public const string Doll = "redcrew/runner";
    public const string Car = "redcrew/redcar";

    public ModFolderFixture(bool withCrew = true)
    {
        Folder = Directory.CreateTempSubdirectory("tumbledown-mods-").FullName;
        if (withCrew)
            Copy(Path.Combine(AppContext.BaseDirectory, "Mods", "Fixtures", Crew), Path.Combine(Folder, Crew));
    }

    public string Folder { get; }

    public static int DollId => ModItemId.Of(ModKind.Doll, Doll);

    public static int CarId => ModItemId.Of(ModKind.Vehicle, Car);

    /// <summary>Writes <paramref name="text"/> at <paramref name="relative"/> ("broken/dolls/x.json"), folders made.</summary>
    public string Write(string relative, string text)
    {
        string path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public ModSet Scan() => ModSet.Scan(Folder);

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind costs nothing.
        }
    }
}
