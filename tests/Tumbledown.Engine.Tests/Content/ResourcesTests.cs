/*
 * Checks how Resources finds files under a root folder and how AssetPaths guards the assets root.
 * The constructor lays out a small tree in a temporary folder, the Resources tests read from it,
 * and Dispose removes it. The AssetPaths tests use the real assets folder and leave its root
 * unchanged.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets a folder of its own.
    /// </summary>
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tumbledown-resources-");

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "My"));
        File.WriteAllText(Path.Combine(root.FullName, "My", "lang.txt"), "key\tvalue");
        File.WriteAllText(Path.Combine(root.FullName, "My", "pose.json"), "{}");
        File.WriteAllText(Path.Combine(root.FullName, "My", "raw"), "exact");
        File.WriteAllText(Path.Combine(root.FullName, "outside.txt"), "not a resource");
    }

    /// <summary>
    /// Runs after a failed test as well, so no temporary folder stays behind.
    /// </summary>
    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("My/lang", "key\tvalue")]
    [InlineData("My/lang.txt", "key\tvalue")]
    [InlineData("My/pose", "{}")]
    [InlineData("My/raw", "exact")]
    public void TextIsFoundWithOrWithoutItsExtension(string path, string expected)
    {
        Assert.Equal(expected, Resources.LoadText(root.FullName, path));
    }

    [Theory]
    [InlineData("My/none", "not found")]
    [InlineData("../outside", "refused")]
    [InlineData("My/../../etc/passwd", "refused")]
    [InlineData("/etc/passwd", "refused")]
    [InlineData("", "refused")]
    public void AMissingOrEscapingPathGivesNullAndALogLine(string path, string logged)
    {
        // With My as the root, outside.txt sits just above it, and "../outside" names a real file
        // that must still be refused.
        var inner = Path.Combine(root.FullName, "My");
        using var log = Log.Capture();

        Assert.Null(Resources.LoadText(inner, path));
        Assert.Null(Resources.LoadBytes(inner, path));

        // Warning and error both pass, since just Info is excluded, and one matching line is
        // enough for the two calls above.
        Assert.Contains(log.Lines, l => l.Level != LogLevel.Info && l.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void TheAssetsFolderIsFoundNextToTheTestsOrAboveThem()
    {
        // The test project copies assets next to itself, as the game's executable does.
        Assert.True(File.Exists(Path.Combine(AssetPaths.Root, "physics.json")), AssetPaths.Root);
    }

    [Fact]
    public void TheAssetsFolderCannotMoveOnceContentHasBeenRead()
    {
        string root = AssetPaths.Root;

        AssetPaths.Root = root;
        // Assigning the value already held passes; a different one throws and must leave the old
        // root in place, as the next line checks.
        Assert.Throws<InvalidOperationException>(() => AssetPaths.Root = Path.Combine(root, "elsewhere"));
        Assert.Equal(root, AssetPaths.Root);
    }
}
