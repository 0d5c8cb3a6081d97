using System.Numerics;
using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Editor;

/// <summary>
/// What the editor keeps while a test game of its level runs in the gameplay scene, so coming back
/// finds the level, its undo steps, the view and the tool exactly as they were.
/// </summary>
public static class EditorSession
{
    // Per thread like the runtime itself, so games run side by side (tests, the soak) keep their own folders.
    [ThreadStatic]
    static string? dataFolder;

    /// <summary>The data folder the player's levels are saved in; null when the game has none.</summary>
    public static string? DataFolder
    {
        get => dataFolder;
        set => dataFolder = value;
    }

    /// <summary>A level file to open when the editor starts (the command line's --level-file).</summary>
    public static string? OpenFile
    {
        get => openFile;
        set => openFile = value;
    }

    [ThreadStatic]
    static string? openFile;

    [ThreadStatic]
    static MemoryDocumentSource? documents;

    /// <summary>Documents made while the game runs (levels under test, the player's levels), in front of the assets.</summary>
    public static MemoryDocumentSource Documents => documents ??= new();

    [ThreadStatic]
    static EditHistory? history;

    [ThreadStatic]
    static string? name;

    public static EditHistory? History
    {
        get => history;
        set => history = value;
    }

    /// <summary>The file name the level is saved under; empty until first saved.</summary>
    public static string Name
    {
        get => name ?? "";
        set => name = value;
    }

    public static Vector3? CameraPosition { get; set; }

    public static float Zoom { get; set; }

    public static EditorTool Tool { get; set; } = EditorTool.Ground;

    public static int Template { get; set; }

    public static bool Snap { get; set; } = true;

    /// <summary>True while a game started from the editor runs: leaving it goes back to the editor.</summary>
    public static bool Playing { get; set; }

    /// <summary>
    /// Adds a level document under a path named by its text: a changed level never meets a cached
    /// copy, and the same level played again is the same document (and the same sleeping copy), so
    /// games on it do not pile up copies.
    /// </summary>
    public static string AddDocument(string json)
    {
        string path = "player/level-" + CustomLevelKey.Hash(json);
        Documents.Add(path, json);
        return path;
    }
}
