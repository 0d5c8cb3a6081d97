/*
 * Checks how LevelFolder turns typed names into files and how it saves and opens them. The naming
 * tests only compare strings and paths, while the save and open tests each work in a temporary
 * directory that is deleted even when an assertion fails.
 */
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class LevelFolderTests
{
    /// <summary>
    /// Separators inside a name become underscores, but leading steps such as ../../ disappear. The
    /// result is null when nothing usable is left, or for CON, a device name reserved on Windows.
    /// </summary>
    [Theory]
    [InlineData("Saw Run", "Saw Run")]
    [InlineData("  my level. ", "my level")]
    [InlineData("../../settings", "settings")]
    [InlineData("a/b\\c:d", "a_b_c_d")]
    [InlineData("..", null)]
    [InlineData("   ", null)]
    [InlineData("CON", null)]
    [InlineData("跳台", "跳台")]
    [InlineData("x\0y", "x_y")]
    public void ATypedNameBecomesAPlainFileName(string typed, string? expected) => Assert.Equal(expected, LevelFolder.SafeName(typed));

    [Fact]
    public void ALongNameIsCut() => Assert.Equal(LevelFolder.MaxNameLength, LevelFolder.SafeName(new string('a', 500))!.Length);

    [Fact]
    public void OnlyASafeNameHasAPathAndItLiesInTheFolder()
    {
        var folder = new LevelFolder("/data");

        // PathOf does not clean a name the way SafeName does: an unsafe one gets no path at all.
        Assert.Null(folder.PathOf("../escape"));
        Assert.Equal(Path.Combine("/data", "levels", "ok.json"), folder.PathOf("ok"));
    }

    [Fact]
    public void ASaveReplacesTheLevelWholeAndLeavesNoTemporaryFile()
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-levelfolder-").FullName;
        try
        {
            var folder = new LevelFolder(data);
            // The first text is far longer than the second, so writing over it in place without
            // truncating would leave a tail of x behind "short".
            Assert.True(folder.Save("one", new string('x', 5000), out _));
            Assert.True(folder.Save("one", "short", out string error), error);

            Assert.Equal("short", folder.Open("one", out _));
            Assert.Equal(["one.json"], Directory.GetFiles(folder.Folder).Select(Path.GetFileName));
            Assert.Equal(["one"], folder.Names());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AFileTooBigForALevelIsNotRead()
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-levelfolder-").FullName;
        try
        {
            var folder = new LevelFolder(data);
            Directory.CreateDirectory(folder.Folder);
            // Setting the length makes a file one byte over the limit without writing its content,
            // and the block closes it before Open tries it.
            using (var file = File.Create(folder.PathOf("huge")!))
                file.SetLength(LevelLimits.MaxFileBytes + 1L);

            Assert.Null(folder.Open("huge", out string error));
            Assert.Contains("more than a level can be", error);
            Assert.Null(folder.Open("absent", out error));
            Assert.Contains("absent cannot be read: there is no such file", error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
