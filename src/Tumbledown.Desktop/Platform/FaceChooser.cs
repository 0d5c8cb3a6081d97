using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// The desktop's way to put the player's face on the doll: a picture named with --face or dropped on
/// the window. An accepted picture is kept in the data folder and shown on every doll of every game
/// until it is cleared (--face none); a refused one is reported and changes nothing.
/// </summary>
public sealed class FaceChooser
{
    public const string SpriteName = "customFace";
    public const string ClearWord = "none";

    /// <summary>World units across the face on the head (the head is a little under one unit wide).</summary>
    public const float WorldSize = 0.8f;

    readonly SpriteCatalog catalog;
    readonly string? folder;
    readonly Action<string> tell;
    bool haveFace;
    GameController? shownTo;

    public FaceChooser(SpriteCatalog catalog, string? folder, Action<string> tell)
    {
        this.catalog = catalog;
        this.folder = folder;
        this.tell = tell;
    }

    public bool HasFace => haveFace;

    /// <summary>At start: the --face option if there is one, else the face kept from an earlier run.</summary>
    public void Start(string? option)
    {
        if (option != null)
        {
            if (option == ClearWord)
                Clear();
            else
                Choose(option);
            if (haveFace || option == ClearWord)
                return;
        }
        if (folder == null)
            return;
        var stored = FacePicture.LoadStored(folder, out string problem);
        if (stored != null)
            Show(stored);
        else if (problem.Length > 0)
            Log.Error("the kept face picture is not used: " + problem);
    }

    /// <summary>Takes the picture at <paramref name="path"/> as the new face; false (with a message, the old face kept) when it is refused.</summary>
    public bool Choose(string path)
    {
        var face = FacePicture.Read(path, out string problem);
        if (face == null)
        {
            Log.Error(problem);
            tell(problem);
            return false;
        }
        if (folder != null)
        {
            try
            {
                face.Save(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the face picture could not be kept in {folder}; it shows until the game closes", e);
            }
        }
        Show(face);
        Log.Info($"face picture taken from {path}");
        return true;
    }

    public void Clear()
    {
        if (folder != null)
        {
            try
            {
                FacePicture.ClearStored(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("the kept face picture could not be removed", e);
            }
        }
        haveFace = false;
        GameController.instance?.ShowFace(null, 1f);
        shownTo = GameController.instance;
    }

    /// <summary>Once a frame: a game state machine that has not been given the face yet (a new gameplay scene) gets it.</summary>
    public void Update()
    {
        var gc = GameController.instance;
        if (gc == null || ReferenceEquals(gc, shownTo))
            return;
        shownTo = gc;
        if (haveFace)
            gc.ShowFace(SpriteName, 1f);
    }

    void Show(FacePicture face)
    {
        catalog.SetRuntimePicture(SpriteName, new Vector2(WorldSize, WorldSize), new RuntimePicture(FacePicture.Side, FacePicture.Side, face.Pixels));
        haveFace = true;
        var gc = GameController.instance;
        gc?.ShowFace(SpriteName, 1f);
        shownTo = gc;
    }
}
