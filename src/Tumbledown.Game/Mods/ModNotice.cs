using System.Globalization;
using System.Text;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Mods;

/// <summary>
/// The strip along the top of the menu that names every mod left out, with the file and the
/// problem, until the player taps it away; the game itself goes on without those mods.
/// </summary>
public sealed class ModNotice : Behaviour
{
    /// <summary>Problems listed one a line; the rest are counted, and the log holds them all.</summary>
    public const int ShownProblems = 3;

    public const string HeadingKey = "mods.skipped";
    public const string MoreKey = "mods.more";

    public UILabel? label;
    public UISprite? strip;

    /// <summary>Virtual pixels a line of the label takes, and the strip's margin around them.</summary>
    public float lineHeight = 26f;
    public float margin = 14f;

    /// <summary>Virtual pixels between the screen's top edge and the strip: the menu keeps its title and balance up there.</summary>
    public float below;

    protected override void Start()
    {
        var set = ModSet.OfRuntime();
        if (set == null || set.Problems.Count == 0 || set.NoticeClosed)
        {
            GameObject.SetActive(false);
            return;
        }
        var pack = GameFlowData.instance?.selectedLangpack;
        string heading = pack != null && pack.Has(HeadingKey) ? pack[HeadingKey] : "Mods left out:";
        string more = pack != null && pack.Has(MoreKey) ? pack[MoreKey] : "{0} more in tumbledown.log";
        string text = Text(heading, more, set.Problems, out int lines);
        float height = lines * lineHeight;
        if (label != null)
        {
            label.Text = text;
            label.Height = height;
        }
        if (strip != null)
            strip.Height = height + margin;
        var root = GetComponentInParent<UIRoot>();
        float top = root != null ? root.VirtualHeight / 2f : 360f;
        Transform.LocalPosition = new System.Numerics.Vector3(0f, top - below - (height + margin) / 2f, 0f);
        var button = strip?.GetComponent<UIButton>();
        if (button != null)
            button.OnClick += () =>
            {
                set.NoticeClosed = true;
                GameObject.SetActive(false);
            };
    }

    /// <summary>The heading, up to <see cref="ShownProblems"/> problems and the count of the rest ("{0}" in <paramref name="more"/>), one a line.</summary>
    public static string Text(string heading, string more, IReadOnlyList<ModProblem> problems, out int lines)
    {
        var text = new StringBuilder(heading);
        lines = 1;
        for (int i = 0; i < problems.Count && i < ShownProblems; i++, lines++)
            text.Append('\n').Append(problems[i].ToString());
        if (problems.Count > ShownProblems)
        {
            text.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, more, problems.Count - ShownProblems));
            lines++;
        }
        return text.ToString();
    }
}
