namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Greedy line breaking that suits both languages: Latin breaks at spaces, Chinese between any two
/// characters, except that closing punctuation stays with the character before it and opening
/// punctuation with the one after. A word longer than the line is cut where it overflows.
/// </summary>
public static class LineBreaker
{
    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="wrapWidth"/> (no limit when it is 0 or less).</summary>
    public static TextLayout Layout(string text, float wrapWidth, float lineHeight, Func<string, float> measure)
    {
        var starts = new List<int>();
        var lengths = new List<int>();
        var widths = new List<float>();
        int paragraphStart = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int end = newline < 0 ? text.Length : newline;
            int paragraphEnd = end > paragraphStart && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, paragraphStart, paragraphEnd, wrapWidth, measure, starts, lengths, widths);
            if (newline < 0)
                break;
            paragraphStart = newline + 1;
        }
        return new TextLayout(starts.ToArray(), lengths.ToArray(), widths.ToArray(), lineHeight);
    }

    static void BreakParagraph(string text, int start, int end, float wrapWidth, Func<string, float> measure,
        List<int> starts, List<int> lengths, List<float> widths)
    {
        if (wrapWidth <= 0 || start == end)
        {
            Add(text, start, end, measure, starts, lengths, widths);
            return;
        }
        int lineStart = start;
        int lastFit = -1;
        int i = start;
        while (i < end)
        {
            int next = NextBreak(text, i, end);
            float w = measure(text.Substring(lineStart, TrimEnd(text, lineStart, next) - lineStart));
            if (w <= wrapWidth)
            {
                lastFit = next;
                i = next;
                continue;
            }
            if (lastFit > lineStart)
            {
                Add(text, lineStart, lastFit, measure, starts, lengths, widths);
                lineStart = SkipSpaces(text, lastFit, end);
            }
            else
            {
                // One unbreakable piece wider than the line: cut it at the last character that fits.
                int cut = lineStart + 1;
                while (cut < next && measure(text.Substring(lineStart, cut + 1 - lineStart)) <= wrapWidth)
                    cut++;
                Add(text, lineStart, cut, measure, starts, lengths, widths);
                lineStart = cut;
            }
            lastFit = -1;
            i = lineStart;
        }
        if (lineStart < end || starts.Count == 0)
            Add(text, lineStart, end, measure, starts, lengths, widths);
    }

    /// <summary>End of the piece that starts at <paramref name="i"/>: a word with its trailing spaces, or one CJK character with the punctuation that clings to it.</summary>
    static int NextBreak(string text, int i, int end)
    {
        int j = i;
        while (j < end && IsOpening(text[j]))
            j++;
        if (j < end && IsCjk(text[j]))
        {
            j++;
        }
        else
        {
            while (j < end && text[j] != ' ' && !IsCjk(text[j]))
                j++;
        }
        while (j < end && (IsClosing(text[j]) || text[j] == ' '))
            j++;
        return Math.Max(j, i + 1);
    }

    static void Add(string text, int start, int end, Func<string, float> measure, List<int> starts, List<int> lengths, List<float> widths)
    {
        int trimmed = TrimEnd(text, start, end);
        starts.Add(start);
        lengths.Add(trimmed - start);
        widths.Add(trimmed > start ? measure(text.Substring(start, trimmed - start)) : 0f);
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return end;
    }

    static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ')
            i++;
        return i;
    }

    public static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    static bool IsClosing(char c) => c is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '》' or '】' or '…'
        or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '%' or '”' or '’';

    static bool IsOpening(char c) => c is '（' or '「' or '『' or '《' or '【' or '(' or '[' or '“' or '‘';
}
