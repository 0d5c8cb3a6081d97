using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// The catalogue of everything the game can spawn and the little state handed from the menu to the
/// gameplay scene. The first one lives for the whole run; copies in later scenes remove themselves.
/// </summary>
public sealed partial class GameFlowData : Behaviour
{
    public bool isFreeTrial;



    public bool loadLevelsList;

    /// <summary>Games ended since the program started; deliberately not stored.</summary>
    public int simulateCount;

    public LangPack langEN = LangPack.Empty;
    public LangPack langRUS = LangPack.Empty;
    public LangPack langGER = LangPack.Empty;
    public LangPack langSPN = LangPack.Empty;
    public LangPack langITA = LangPack.Empty;
    public LangPack langCN = LangPack.Empty;

    /// <summary>The pack every text lookup uses, chosen once at start from the stored "lang".</summary>
    public LangPack selectedLangpack = LangPack.Empty;

    /// <summary>Resource paths of the six packs' JSON text.</summary>
    public string langEngPack = "lang/en";
    public string langRusPack = "";
    public string langGerPack = "";
    public string langSpnPack = "";
    public string langItaPack = "";
    public string langTextZH = "lang/zh";

    public static GameFlowData? instance => Single<GameFlowData>.InstanceOrFind();

    public PlayerPersistentData? pData => PlayerPersistentData.instance;

    protected override void Awake()
    {
        if (Single<GameFlowData>.Instance == null)
        {
            Single<GameFlowData>.Claim(this);
            LoadLanguagleFile();
            BuildPools();
            DontDestroyOnLoad(this);
        }
        else
        {
            Destroy(GameObject);
        }
        SortLevels();
    }

    protected override void OnDestroy() => Single<GameFlowData>.Release(this);

    /// <summary>Decides the language at every start (the channel's, unless the player chose one), then parses the packs.</summary>
    public void LoadLanguagleFile()
    {
        LanguageChoice.StoreAtStart(CurrentChannel());
        langEN = LoadPack(langEngPack);
        langCN = LoadPack(langTextZH);
        langRUS = LoadPack(langRusPack);
        langGER = LoadPack(langGerPack);
        langSPN = LoadPack(langSpnPack);
        langITA = LoadPack(langItaPack);
        selectedLangpack = StoredSettings.GetString("lang", "") == "zh" ? langCN : langEN;
    }

    static string CurrentChannel()
    {
        var bridge = Constant.instance ?? EngineObject.FindObjectOfType<Constant>(includeInactive: true);
        return bridge != null ? bridge.getChannel() : Constant.DesktopChannel();
    }

    static LangPack LoadPack(string path)
    {
        // Only English and Chinese are shipped; the other slots stay empty packs.
        if (string.IsNullOrEmpty(path))
            return LangPack.Empty;
        return LangPack.Parse(Resources.LoadText(AssetPaths.Root, path), path);
    }

    public void UpdateAchievement(int id, long amount)
    {
        // Achievement records arrive with the achievements; until then no record carries an id.
    }

    public void TakeAchievement(int id)
    {
    }

    public int CountComplete() => 0;

    public void SortLevels() => LevelOrder.ExchangeSortByPrice(levelList, static l => l.price);
}
