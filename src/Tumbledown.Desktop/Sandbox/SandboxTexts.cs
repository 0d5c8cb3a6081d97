/*
 * Holds the sandbox's strings as constants and format patterns, and gathers them, with the
 * patterns filled in, into one list that can be checked for missing glyphs.
 */
namespace Tumbledown.Desktop.Sandbox;

/// <summary>What the sandbox writes, in both of the game's languages; the font test checks every one.</summary>
public static class SandboxTexts
{
    public const string NotEnoughCoinsChinese = "金币不足！";
    public const string NotEnoughCoinsEnglish = "Not enough coins!";
    public const string Launch = "Launch 发射";
    public const string Locked = "Locked 未解锁";
    public const string Overlay = "Sandbox 沙盒 · overlay";
    public const string Wrapped = "A long line wraps inside its box, 长句子会在框内自动换行。";
    public const string Fading = "Tweens 补间";
    public const string EntryFormat = "Entry {0:00} · 第{0}项";
    public const string StressFormat = "Label {0:00} 标签";

    /// <summary>
    /// Kept by hand: a new text must be added here too. The samples use the highest entry and label
    /// numbers, and the digit string covers the other numbers.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        NotEnoughCoinsChinese, NotEnoughCoinsEnglish, Launch, Locked, Overlay, Wrapped, Fading,
        string.Format(System.Globalization.CultureInfo.InvariantCulture, EntryFormat, 30),
        string.Format(System.Globalization.CultureInfo.InvariantCulture, StressFormat, 50),
        "0123456789",
    ];
}
