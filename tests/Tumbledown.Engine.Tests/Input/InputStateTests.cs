using Tumbledown.Engine.Input;

namespace Tumbledown.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>The host's text input also sends Enter and Tab as characters: they are keys, not text; Backspace stays, as an edit.</summary>
    [Fact]
    public void TypedTextIsTheFramesPrintableCharacters()
    {
        var input = new InputState();
        foreach (char c in "a\bb\r\tç 1")
            input.AddTyped(c);

        Assert.Equal("a\bbç 1", input.Typed.ToString());
        input.EndFrame();
        Assert.Equal(0, input.Typed.Length);
    }
}
