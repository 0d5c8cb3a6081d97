using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class CustomLevelListTests
{
    /// <summary>
    /// Levels of the sizes given, named a, b, c… in list order, read with a bound of
    /// <paramref name="maxBytes"/>: those that would take the reading past it stay out, the rest are listed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 3, "abc")]
    [InlineData(new[] { 1, 1, 1 }, 2, "ab")]
    [InlineData(new[] { 1, 3, 1 }, 2, "ac")]
    [InlineData(new[] { 5, 1, 1 }, 2, "bc")]
    public void TheListReadsNoMoreThanItsBound(int[] units, int maxUnits, string listed)
    {
        string data = Directory.CreateTempSubdirectory("tumbledown-levellist-").FullName;
        try
        {
            var folder = new LevelFolder(data);
            // A unit is one playable level's text, padded to the same length for every name.
            string Padded(string name, int count)
            {
                string text = LevelDocument.Write(EditorFixtures.Playable(), name);
                return text + new string(' ', (count - 1) * text.Length);
            }
            long unit = Padded("a", 1).Length;
            for (int i = 0; i < units.Length; i++)
            {
                string name = ((char)('a' + i)).ToString();
                Assert.True(folder.Save(name, Padded(name, units[i]), out _));
            }
            var skipped = new List<string>();

            var levels = CustomLevel.ReadAll(data, EditorFixtures.Palette(), skipped.Add, maxUnits * unit);

            Assert.Equal(listed, string.Concat(levels.Select(l => l.Name)));
            Assert.Equal(units.Length - listed.Length, skipped.Count(s => s.Contains("reads at most", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
