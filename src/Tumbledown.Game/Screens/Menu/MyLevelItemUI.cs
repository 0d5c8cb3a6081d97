/*
 * Binds one row of the level list to a CustomLevel and starts that level when the row is tapped.
 * Show stores the level and the menu controller, registers a drawn thumbnail and fills the labels;
 * the button hooked in Awake runs Play, which adds the level to the catalogue and hands it to the
 * menu controller. Show has to run first, since Play returns while either reference is null.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>One of the player's own levels in the level list: its picture, name and best. Always free to play.</summary>
public sealed class MyLevelItemUI : Behaviour, ICaptionSet
{
    const string PicturePrefix = "mylevel/";

    public UILabel? labelName;
    public UILabel? labelBest;
    public UISprite? picture;
    public MenuUIController? menuUI;

    public CustomLevel? Level { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<UIButton>();
        if (button != null)
            button.OnClick += Play;
    }

    public void Show(CustomLevel level, MenuUIController? menu)
    {
        Level = level;
        menuUI = menu;
        if (labelName != null)
            labelName.Text = level.Name;
        if (picture != null)
        {
            string sprite = PicturePrefix + level.Name;
            var drawn = LevelThumbnail.Draw(level.Level);
            // Registered before the name is assigned below, so the sprite finds its picture. The
            // size is the drawing's divided by 100: 320 by 180 becomes 3.2 by 1.8.
            SpriteCatalog.Current.SetRuntimePicture(sprite, new System.Numerics.Vector2(drawn.Width, drawn.Height) / 100f, drawn);
            picture.SpriteName = sprite;
        }
        ChangeLanguage(GameFlowData.instance?.selectedLangpack);
    }

    public void ChangeLanguage(LangPack? langpack)
    {
        // The best is looked up by the level's Key, not by its displayed name.
        if (labelBest != null && Level != null)
            labelBest.Text = EndgameUIController.BestToBeatText(langpack, CustomLevelBests.Get(Level.Key));
    }

    /// <summary>Loads the level as a catalogue level of its own and starts it the way the list starts any level.</summary>
    public void Play()
    {
        var catalogue = GameFlowData.instance;
        if (Level == null || menuUI == null || catalogue == null)
            return;
        Level? level;
        try
        {
            // Only a ContentException is turned into a warning that leaves the menu as it is;
            // other exceptions pass through.
            level = catalogue.AddLevel(ContentLoader.Current.Load(EditorSession.AddDocument(Level.Document)));
        }
        catch (ContentException e)
        {
            Log.Warning($"the level {Level.Name} cannot be played: {e.Message}");
            return;
        }
        if (level == null)
            return;
        // Reached only once the level is in the catalogue, so a failed load leaves the flag
        // untouched.
        EditorSession.Playing = false;
        menuUI.ShowLoadPanel();
        menuUI.LoadLevel(level, false);
    }
}
