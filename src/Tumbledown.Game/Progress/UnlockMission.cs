using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;

namespace Tumbledown.Game.Progress;

/// <summary>
/// A level's challenge: so many games above a score (with a vehicle, for some) give an item for
/// free. The count of qualifying games is stored; missions naming the same item share it.
/// </summary>
public sealed class UnlockMission
{
    /// <summary>The reward was owned when the level was last reset; the banner stays away.</summary>
    public bool doneFromStart;

    public MissionType missionType;

    /// <summary>A game qualifies with a total strictly above this; 0 means the level shows no mission.</summary>
    public int amount;

    public int requireTime;

    public SHOP_TYPE unlockType;

    /// <summary>The reward's id (a level id for levels, a coin amount for coins).</summary>
    public int unlockSID;

    public event Action<SHOP_TYPE, int>? OnCompleteUnlockMission;

    public string prefKey => "UnlockMission:" + unlockType + ":" + unlockSID.ToString(CultureInfo.InvariantCulture);

    public string itemString => unlockType + unlockSID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Games counted so far; a stored value below 0 reads as none.</summary>
    public int Count => Math.Max(0, StoredValue.Int(prefKey, 0));

    public bool hasItemUnlocked
    {
        get
        {
            if (unlockType == SHOP_TYPE.COIN)
                return false;
            var data = PlayerPersistentData.instance;
            return data != null && data.hasShopItem(itemString, unlockSID);
        }
    }

    public bool doneMission => Count >= requireTime;

    /// <summary>Reports one finished game.</summary>
    public void AddUnlock(long scoreAmount, bool hasVehicle)
    {
        bool qualifies = missionType switch
        {
            MissionType.Score => amount < scoreAmount,
            MissionType.ScoreWithVehicle => amount < scoreAmount && hasVehicle,
            _ => false,
        };
        if (qualifies)
            Unlock();
    }

    public void Unlock()
    {
        int count = Count == int.MaxValue ? int.MaxValue : Count + 1;
        StoredSettings.SetInt(prefKey, count);
        if (count < requireTime)
            return;
        PlayerPersistentData.instance?.unlockItem(itemString);
        // A coin reward is paid once, at the game that completes the mission; the later games that
        // keep counting would otherwise pay it again and again.
        if (unlockType == SHOP_TYPE.COIN && count == Math.Max(requireTime, 1))
            PlayerPersistentData.instance?.AddCoin(unlockSID);
        OnCompleteUnlockMission?.Invoke(unlockType, unlockSID);
    }

    /// <summary>The banner's mission text, with the count so far.</summary>
    public override string ToString()
    {
        string? key = missionType switch
        {
            MissionType.Score => "unlockmissionscore",
            MissionType.ScoreWithVehicle => "unlockmissionscorewithvehicle",
            _ => null,
        };
        if (key == null)
            return "No Data";
        var pack = GameFlowData.instance?.selectedLangpack ?? LangPack.Empty;
        return Format(pack[key], amount, requireTime) + Format(" ({0}/{1})", Count, requireTime);
    }

    static string Format(string text, int a, int b)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, a, b);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
