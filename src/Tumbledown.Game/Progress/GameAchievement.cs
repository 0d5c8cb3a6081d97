using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;

namespace Tumbledown.Game.Progress;

/// <summary>
/// A counter with a target and a coin reward, authored in the catalogue. Its progress and state
/// live in the stored settings under its own key as "progress:state", so they survive restarts.
/// </summary>
public sealed class GameAchievement
{
    public const int IN_PROGRESS = 0;
    public const int COLLECTABLE = 1;
    public const int TAKEN = 2;

    const string AbsentRecord = "0:0";

    /// <summary>The kind: what advances it, its icon and its description.</summary>
    public int achieID;

    public int achieAmount;

    public int achieReward;

    /// <summary>Stored-settings key of its record; every achievement has its own.</summary>
    public string achiePref = "";

    public GameAchievement()
    {
    }

    public GameAchievement(int achieID, int achieAmount, int achieReward, string achiePref)
    {
        this.achieID = achieID;
        this.achieAmount = achieAmount;
        this.achieReward = achieReward;
        this.achiePref = achiePref;
    }

    /// <summary>Language-pack key of each kind's description, by kind.</summary>
    public static readonly string[] DescriptionKeys =
        ["completedismount", "scorepoints", "breakbonetimes", "dismemberparts", "onairfor", "doflips", "breakvehicleparts", "earncoins", "watchvideostime"];

    public string achieDesc
    {
        get
        {
            if (achieID < 0 || achieID >= DescriptionKeys.Length)
                return "Test Description";
            var pack = GameFlowData.instance?.selectedLangpack ?? LangPack.Empty;
            return pack[DescriptionKeys[achieID]];
        }
    }

    public string detailDesc
    {
        get
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, achieDesc, achieAmount);
            }
            catch (FormatException)
            {
                // A pack text with a stray brace still says what the goal is.
                return achieDesc;
            }
        }
    }

    public long currentPlayingAmount
    {
        get => Read().Progress;
        set => Write(value, Read().State);
    }

    public int currentState
    {
        get => Read().State;
        set => Write(Read().Progress, value);
    }

    public void UpdateAchievement(long amount)
    {
        var (progress, state) = Read();
        if (state != IN_PROGRESS)
            return;
        long sum = amount > 0 && progress > long.MaxValue - amount ? long.MaxValue : progress + amount;
        Write(sum, CheckReached(sum) ? COLLECTABLE : IN_PROGRESS);
    }

    public bool CheckAchievement() => CheckReached(currentPlayingAmount);

    bool CheckReached(long progress) => progress >= achieAmount;

    /// <summary>Credits the reward through the balance (so it counts as coins earned) and marks it taken.</summary>
    public void TakeReward()
    {
        PlayerPersistentData.instance?.AddCoin(achieReward);
        currentState = TAKEN;
    }

    (long Progress, int State) Read()
    {
        string record = StoredValue.String(achiePref, AbsentRecord);
        var parts = record.Split(':');
        bool progressOk = long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long progress) && progress >= 0;
        bool stateOk = parts.Length == 2
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int state)
            && state is >= IN_PROGRESS and <= TAKEN;
        if (progressOk && stateOk)
            return (progress, int.Parse(parts[1], CultureInfo.InvariantCulture));
        // What can be read is kept: a good count with a bad state counts on from where it was. The
        // repaired record is written back, so the log says it once.
        long kept = progressOk ? progress : 0;
        Log.Warning($"stored achievement \"{achiePref}\" = \"{record}\" is not progress:state; read as {kept}:0");
        Write(kept, IN_PROGRESS);
        return (kept, IN_PROGRESS);
    }

    void Write(long progress, int state) =>
        StoredSettings.SetString(achiePref, progress.ToString(CultureInfo.InvariantCulture) + ":" + state.ToString(CultureInfo.InvariantCulture));
}
