using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Localization;

/// <summary>
/// The captions of the gameplay scene's buttons and titles. Every language reads the same keys;
/// a label the scene does not have is skipped, a key the pack lacks shows as empty text.
/// </summary>
public sealed class IngameMultilang : Engine.Core.Behaviour, ICaptionSet
{
    public UILabel? lbScore;
    public UILabel? lbBest;
    public UILabel? lbDismount;
    public UILabel? lbReady;
    public UILabel? lbReset;
    public UILabel? lbClearProp;
    public UILabel? lbPause;
    public UILabel? lbToMenu;
    public UILabel? lbResume;
    public UILabel? lbeject;
    public UILabel? lbusekit;
    public UILabel? lbComplete;
    public UILabel? lbcoins;
    public UILabel? lbdamage;
    public UILabel? lbair;
    public UILabel? lbflip;
    public UILabel? lbbone;
    public UILabel? lbvehicle;
    public UILabel? lbdis;
    public UILabel? lbagain;
    public UILabel? lbtolevel;
    public UILabel? lbDoll;
    public UILabel? lbVehicle;
    public UILabel? lbProps;
    public UILabel? lbKit;
    public UILabel? lbPose;

    /// <summary>The prop-placement hint: what a player in that mode is expected to tap.</summary>
    public UILabel? lbPropsHint;

    public void ChangeLanguage(LangPack? langpack)
    {
        var pack = langpack ?? LangPack.Empty;
        Set(lbScore, pack["score"] + ":");
        Set(lbBest, pack["best"] + ":");
        Set(lbDismount, pack["dismount"]);
        Set(lbReady, pack["ready"]);
        Set(lbReset, pack["reset"]);
        Set(lbClearProp, pack["clearprop"]);
        Set(lbPause, pack["pause"]);
        Set(lbToMenu, pack["tomenu"]);
        Set(lbResume, pack["resume"]);
        Set(lbeject, pack["eject"]);
        Set(lbusekit, pack["usekit"]);
        Set(lbComplete, pack["dismountcomplete"]);
        Set(lbcoins, pack["coinearned"]);
        Set(lbdamage, pack["damagescore"]);
        Set(lbair, pack["airtimescore"]);
        Set(lbflip, pack["flipscore"]);
        Set(lbbone, pack["bonebreakingscore"]);
        Set(lbvehicle, pack["vehiclebreakingscore"]);
        Set(lbdis, pack["dismemberscore"]);
        Set(lbagain, pack["again"]);
        Set(lbtolevel, pack["tolevels"]);
        Set(lbDoll, pack["doll"]);
        Set(lbVehicle, pack["vehicle"]);
        Set(lbProps, pack["prop"]);
        Set(lbKit, pack["kit"]);
        Set(lbPose, pack["nextpose"]);
        Set(lbPropsHint, pack["propshint"]);
    }

    static void Set(UILabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
