using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Editor;

/// <summary>One saved level in the editor's file list; a click hands its name to the editor.</summary>
public sealed class EditorFileEntry : Behaviour
{
    public UILabel? label;

    public string LevelName { get; private set; } = "";

    LevelEditor? editor;

    protected override void Awake()
    {
        var button = GetComponent<UIButton>();
        if (button != null)
            button.OnClick += () => editor?.ChooseFile(LevelName);
    }

    public void Show(string name, LevelEditor owner)
    {
        LevelName = name;
        editor = owner;
        if (label != null)
            label.Text = name;
    }
}
