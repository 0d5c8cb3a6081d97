/*
 * Checks the text editing of NameField: Take applies typed characters in order, treats \b as a
 * backspace and returns whether the text changed.
 */
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class NameFieldTests
{
    [Theory]
    [InlineData("", "", "", false)]
    [InlineData("", "\b\b", "", false)]
    [InlineData("Ram", "p", "Ramp", true)]
    [InlineData("Ramp", "\b", "Ram", true)]
    [InlineData("Ramp", "\bs", "Rams", true)]
    [InlineData("Ramp", "s\b\b\b", "Ra", true)]
    public void TypingAndBackspace(string start, string typed, string expected, bool changed)
    {
        var field = new NameField();
        field.Set(start);

        // With "s\b\b\b" on "Ramp" the text goes to Ramps, then back three letters to Ra.
        Assert.Equal(changed, field.Take(typed));
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void TheNameStopsAtTheLongestFileName()
    {
        var field = new NameField();
        field.Set(new string('a', LevelFolder.MaxNameLength - 1));

        // Only one place is free, so b fits and c and d are dropped.
        field.Take("bcd");

        Assert.Equal(new string('a', LevelFolder.MaxNameLength - 1) + "b", field.Text);
    }
}
