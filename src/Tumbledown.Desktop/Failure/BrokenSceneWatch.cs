using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Failure;

/// <summary>
/// Turns a scene the game asks for in play (the menu's Play, a level's Again) whose document is there
/// but broken into a failure, instead of a button that silently does nothing. A name with no document
/// at all stays the game's own mistake, logged by the scene manager.
/// </summary>
public sealed class BrokenSceneWatch
{
    readonly ContentLoader loader;
    readonly Action<StartFailure> fail;

    public BrokenSceneWatch(Runtime runtime, ContentLoader loader, Action<StartFailure> fail)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.loader = loader;
        this.fail = fail;
        runtime.Scenes.LoadRefused += Check;
    }

    public const string DamagedContent = "The game's files are damaged";

    /// <summary>The file and the place in it, as a player could report it: "scenes/gameplay.json at objects[3]: …".</summary>
    public static StartFailure Failure(ContentException e, int exitCode) => new(DamagedContent,
        $"{e.Document}.json{(e.JsonPath.Length > 0 ? " at " + e.JsonPath : "")}: {e.Problem}", exitCode);

    void Check(string name)
    {
        if (!loader.HasDocument("scenes/" + name))
            return;
        try
        {
            loader.LoadScene(name);
        }
        catch (ContentException e)
        {
            fail(Failure(e, Program.ExitContentBroken));
        }
    }
}
