using System.Numerics;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

public class CommandChangesTests
{
    /// <summary>"a0 s1": sprite a at x 0, sprite s at x 1.</summary>
    static DrawCommand[] Commands(string text) =>
        text.Length == 0 ? [] : text.Split(' ').Select(t => new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Sprite = t[0] - 'a',
            Position = new Vector2(t[1] - '0', 0f),
            Size = Vector2.One,
            Color = Color.White,
        }).ToArray();

    static string Changes(string was, string now)
    {
        var changes = new CommandChanges(Commands(was), Commands(now), 0f);
        var found = new List<string>();
        while (changes.Next(out int wasIndex, out int nowIndex))
            found.Add($"{wasIndex}:{nowIndex}");
        return string.Join(" ", found);
    }

    [Theory]
    [InlineData("a0 b0 c0", "a0 b0 c0", "")]
    [InlineData("", "", "")]
    [InlineData("a0 b0 c0", "a0 b1 c0", "1:1")]
    // Lists of one length pair by place, whatever the sprites.
    [InlineData("a0 b0", "a0 c0", "1:1")]
    // A particle born: the moving ones pair with each other, the newcomer stands alone, and
    // what follows it unchanged is not a change.
    [InlineData("a0 s1 s2 b0 c0", "a0 s2 s3 s1 b0 c0", "1:1 2:2 -1:3")]
    // The oldest particle gone: the rest pair up and the one left over was where it is no more.
    [InlineData("s1 s2 a0 b0 c0", "s2 a0 b0 c0", "0:0 1:-1")]
    [InlineData("a0 b0 s1", "a0 b0", "2:-1")]
    [InlineData("a0", "a0 s1 s2", "-1:1 -1:2")]
    [InlineData("", "a0", "-1:0")]
    // A change before the newcomer and one after it are both found.
    [InlineData("a0 s1 b0 c0", "a1 s1 s2 b0 c3", "0:0 -1:2 3:4")]
    public void YieldsEveryCommandThatDiffersAndNothingThatOnlyShifted(string was, string now, string expected) =>
        Assert.Equal(expected, Changes(was, now));
}
