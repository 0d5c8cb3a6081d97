using System.Security.Cryptography;
using System.Text;
using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// Which game made a replay: the program's version and a hash of the documents a crash depends on
/// (physics settings, poses, prefabs, the gameplay scene). Sprites, sounds and texts are left out:
/// a new picture or translation does not move a single body, so it does not warn about old replays.
/// </summary>
public sealed record BuildIdentity(string Version, string ContentHash)
{
    static readonly string[] PhysicsFolders = ["prefabs", "poses"];
    static readonly string[] PhysicsFiles = ["physics.json", "scenes/gameplay.json"];
    static readonly Lazy<BuildIdentity> current = new(() => Of(AssetPaths.Root));

    /// <summary>The running program on the assets folder it plays from, hashed once.</summary>
    public static BuildIdentity Current => current.Value;

    public static string ProgramVersion => typeof(BuildIdentity).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    /// <summary>The identity of this program on the assets folder <paramref name="assetsRoot"/>.</summary>
    public static BuildIdentity Of(string assetsRoot) => new(ProgramVersion, HashContent(assetsRoot));

    static string HashContent(string root)
    {
        var files = new List<string>();
        foreach (string folder in PhysicsFolders)
        {
            string path = Path.Combine(root, folder);
            if (Directory.Exists(path))
                files.AddRange(Directory.EnumerateFiles(path, "*.json", SearchOption.AllDirectories));
        }
        foreach (string file in PhysicsFiles)
        {
            string path = Path.Combine(root, file);
            if (File.Exists(path))
                files.Add(path);
        }
        var names = files.Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string name in names)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            hash.AppendData([0]);
            // Line ends differ between checkouts of the same documents; the loader reads both alike.
            hash.AppendData(Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(root, name)).ReplaceLineEndings("\n")));
            hash.AppendData([0]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 8);
    }
}
