using System.Globalization;
using Tumbledown.Desktop.Sandbox;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Desktop;

/// <summary>
/// Refuses a start the window could not honour (a scene or a level that does not exist) before any
/// window opens, the way a bad option is refused: an empty scene that scores for ever is no game.
/// </summary>
public static class LaunchCheck
{
    /// <summary>Null when the scene and level asked for exist; otherwise one line saying which does not.</summary>
    public static string? Problem(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scene == null && options.Level == null)
            return null;
        string? problem = null;
        // Its own thread, so the trial runtime and its singletons never meet the window's. The trial's
        // log stays quiet: a scene that does not load is reported by the window, with its file and place.
        bool toConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            var thread = new Thread(() => problem = Check(options)) { Name = "launch check" };
            thread.Start();
            thread.Join();
        }
        finally
        {
            Log.WriteToConsole = toConsole;
        }
        return problem;
    }

    static string? Check(CommandLine options)
    {
        var host = new HeadlessHost();
        var loader = GameBoot.UseContent(host.Runtime);
        SandboxScene.Register(host.Runtime, stress: false);
        // A scene whose document is there but broken exists; the window shows what is wrong with it.
        if (options.Scene is string scene && !host.Runtime.Scenes.Exists(scene)
            && !loader.HasDocument(TumbledownGame.ScenesFolder + scene))
            return $"--scene {scene}: there is no such scene";
        if (options.Level is not int level)
            return null;
        // The levels are the gameplay scene's catalogue; a scene that does not load is the window's to report.
        if (!host.Runtime.Scenes.LoadNow(Simulator.SceneName) || GameFlowData.instance is not GameFlowData catalogue)
            return null;
        if (catalogue.FindLevel(level) != null)
            return null;
        string known = string.Join(", ", catalogue.levelList.Select(l => l.levelID.ToString(CultureInfo.InvariantCulture)));
        return $"--level {level}: there is no such level (levels: {known})";
    }
}
