/*
 * Checks the best scores of player-made levels and the keys they are stored under.
 * CustomLevelKey.Of makes a key from a level's name and its text, CustomLevelBests keeps the
 * scores by key in one stored string, and Keyed writes the key into a level document. A renamed or
 * edited level thus gets a new key and starts again from 0.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Tests.Editor;

namespace Tumbledown.Game.Tests.Progress;

public sealed class CustomLevelBestsTests
{
    readonly HeadlessHost host = new();

    [Fact]
    public void EachNameAndTextHasABestOfItsOwn()
    {
        string ramp = CustomLevelKey.Of("Ramp", "{\"a\": 1}");
        string copy = CustomLevelKey.Of("Ramp copy", "{\"a\": 1}");
        string edited = CustomLevelKey.Of("Ramp", "{\"a\": 2}");

        Assert.True(CustomLevelBests.Set(ramp, 500));
        Assert.False(CustomLevelBests.Set(ramp, 400));

        Assert.Equal(500, CustomLevelBests.Get(ramp));
        Assert.Equal(0, CustomLevelBests.Get(copy));
        Assert.Equal(0, CustomLevelBests.Get(edited));
        Assert.Equal(ramp, CustomLevelKey.Of("Ramp", "{\"a\": 1}"));
    }

    /// <summary>
    /// A key starts with the name, cut down to its last path part, with "level" standing in for an
    /// empty one. ':' and '|' become '_' because the stored list uses them as separators.
    /// </summary>
    [Theory]
    [InlineData("../x", "x#")]
    [InlineData("", "level#")]
    [InlineData("a:b|c", "a_b_c#")]
    public void AKeyHoldsNeitherSeparatorNorPath(string fileName, string startsWith) =>
        Assert.StartsWith(startsWith, CustomLevelKey.Of(fileName, "text"));

    [Fact]
    public void ADamagedStoredListKeepsItsGoodEntries()
    {
        // Entries are split at '|' and then into key and score at ':'. The first has no score, the
        // second no number and the third no key; the last alone is readable.
        StoredSettings.SetString(CustomLevelBests.StoredKey, "garbage|Mine#00ff:abc|:7|Mine#0011:1200");

        Assert.Equal(1200, CustomLevelBests.Get("Mine#0011"));
        Assert.True(CustomLevelBests.Set("Mine#0011", 1300));
        Assert.Equal(1300, CustomLevelBests.Get("Mine#0011"));
    }

    [Fact]
    public void TheListKeepsTheNewestEntries()
    {
        // The loop runs MaxEntries + 1 times, one more than fits, so L#0 drops out and L#1, with
        // 11, becomes the oldest kept.
        for (int i = 0; i <= CustomLevelBests.MaxEntries; i++)
            CustomLevelBests.Set("L#" + i, 10 + i);

        Assert.Equal(0, CustomLevelBests.Get("L#0"));
        Assert.Equal(11, CustomLevelBests.Get("L#1"));
        Assert.Equal(10 + CustomLevelBests.MaxEntries, CustomLevelBests.Get("L#" + CustomLevelBests.MaxEntries));
    }

    [Fact]
    public void AStampedLevelCarriesItsKeyAndAnythingElsePassesUnchanged()
    {
        string level = LevelDocument.Write(EditorFixtures.Playable(), "Mine");

        // Broken JSON and a document that is no object have no place for a key, so they come back
        // as they were.
        Assert.Contains("\"bestKey\":\"Mine#", CustomLevelKey.Keyed("Mine", level));
        Assert.Equal("{\"name\": ", CustomLevelKey.Keyed("Mine", "{\"name\": "));
        Assert.Equal("[1]", CustomLevelKey.Keyed("Mine", "[1]"));
    }
}
