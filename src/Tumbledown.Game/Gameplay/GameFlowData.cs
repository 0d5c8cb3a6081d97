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
    public string langRusPack = "lang/ru";
    public string langGerPack = "lang/de";
    public string langSpnPack = "lang/es";
    public string langItaPack = "lang/it";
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
        // A slot left blank by the scene stays an empty pack.
        if (string.IsNullOrEmpty(path))
            return LangPack.Empty;
        return LangPack.Parse(Resources.LoadText(AssetPaths.Root, path), path);
    }

    /// <summary>The achievement records, authored in the catalogue; their progress is stored.</summary>
    public List<GameAchievement> achievementPool = new();

    /// <summary>Raised after achievements changed, so an open achievements panel can refresh.</summary>
    public event Action? OnAchievementChange;

    public void UpdateAchievement(int id, long amount)
    {
        bool any = false;
        foreach (var achievement in achievementPool)
        {
            if (achievement.achieID != id)
                continue;
            achievement.UpdateAchievement(amount);
            any = true;
        }
        if (any)
            OnAchievementChange?.Invoke();
    }

    /// <summary>
    /// Collects every achievement of kind <paramref name="id"/> that has reached its goal. One still
    /// on its way keeps counting: paying and closing it too would hand out a reward never earned.
    /// </summary>
    public void TakeAchievement(int id)
    {
        bool any = false;
        foreach (var achievement in achievementPool)
        {
            if (achievement.achieID != id || achievement.currentState != GameAchievement.COLLECTABLE)
                continue;
            achievement.TakeReward();
            any = true;
        }
        if (any)
            OnAchievementChange?.Invoke();
    }

    public int CountComplete()
    {
        int count = 0;
        foreach (var achievement in achievementPool)
        {
            if (achievement.currentState == GameAchievement.TAKEN)
                count++;
        }
        return count;
    }

    public void SortLevels() => LevelOrder.ExchangeSortByPrice(levelList, static l => l.price);
}
