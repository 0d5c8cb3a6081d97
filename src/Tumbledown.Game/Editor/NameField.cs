namespace Tumbledown.Game.Editor;

/// <summary>The level name being typed: what the keyboard types goes at the end, Backspace takes the last off.</summary>
public sealed class NameField
{
    readonly System.Text.StringBuilder text = new();

    public string Text => text.ToString();

    public void Set(string value)
    {
        text.Clear();
        text.Append(value.AsSpan(0, Math.Min(value.Length, LevelFolder.MaxNameLength)));
    }

    /// <summary>Takes this frame's typing, a Backspace taking off the last character; true when the text changed.</summary>
    public bool Take(ReadOnlySpan<char> typed)
    {
        bool changed = false;
        foreach (char c in typed)
        {
            if (c == Tumbledown.Engine.Input.InputState.Erase)
            {
                if (text.Length == 0)
                    continue;
                text.Length--;
                changed = true;
            }
            else if (text.Length < LevelFolder.MaxNameLength)
            {
                text.Append(c);
                changed = true;
            }
        }
        return changed;
    }
}
