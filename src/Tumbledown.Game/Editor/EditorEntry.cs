using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Editor;

/// <summary>The menu's way into the level editor.</summary>
public sealed class EditorEntry : Behaviour
{
    public void OpenEditor()
    {
        EditorSession.Playing = false;
        SceneManager.LoadScene(LevelEditor.SceneName);
    }
}
