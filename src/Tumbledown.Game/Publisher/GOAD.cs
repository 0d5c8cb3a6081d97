using System.Collections;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Net;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.Storage.Json;

namespace Tumbledown.Game.Publisher;

/// <summary>
/// The advert facade. Rewarded videos go through the publisher bridge; interstitials show nothing.
/// At start it fetches the small remote ad configuration and keeps two of its values.
/// </summary>
public sealed class GOAD : Behaviour
{
    public float lastTimeShowAd;

    public event Action? onRewardCompleted;

    public bool rewardDone;

    public bool rewardClose;

    /// <summary>Address of the ad configuration set by the scene; empty defers to the stored setting.</summary>
    public string getURL = "";

    /// <summary>The stored address of the ad configuration (the desktop's --ad-config writes it); none by default.</summary>
    public const string AdConfigUrlKey = "AdConfigUrl";

    /// <summary>Limits of the download; the game's are the engine's defaults (10 s, 1 MiB).</summary>
    public WebRequestOptions RequestOptions { get; set; } = WebRequestOptions.Default;

    /// <summary>True while the configuration download is in flight.</summary>
    public bool AdsConfigPending => pendingRequest != null;

    public string appId = "";

    public string intersitialId = "";

    public string rewardedId = "";

    public bool showStart;

    public float TimeShowAds
    {
        get => StoredSettings.GetFloat("TimeShowAds", 45f);
        set => StoredSettings.SetFloat("TimeShowAds", value);
    }

    public int OpenAdsOnPlay
    {
        get => StoredSettings.GetInt("OpenAdsOnAwake", 0);
        set => StoredSettings.SetInt("OpenAdsOnAwake", value);
    }

    /// <summary>Rewarded level plays counted today; the level list stops offering videos above 14.</summary>
    public const string RewardedLevelPlayTodayKey = "RewardedLevelPlayToday";

    public int RewardedLevelPlayToday
    {
        get => StoredSettings.GetInt(RewardedLevelPlayTodayKey, 0);
        set => StoredSettings.SetInt(RewardedLevelPlayTodayKey, value);
    }

    // A stopped sequence never reaches its finally block; the object's end releases the request instead.
    WebRequest? pendingRequest;

    protected override void Start() => LoadAdsConfig(ConfigAddress(), ApplyAdsConfig);

    /// <summary>Where the configuration comes from: the scene's address, else the stored one, else nowhere.</summary>
    public string ConfigAddress() => getURL.Length > 0 ? getURL : StoredSettings.GetString(AdConfigUrlKey, "").Trim();

    protected override void OnDestroy()
    {
        pendingRequest?.Dispose();
        pendingRequest = null;
    }

    protected override void Update()
    {
        if (!rewardClose)
            return;
        if (rewardDone)
            onRewardCompleted?.Invoke();
        rewardDone = false;
        rewardClose = false;
    }

    /// <summary>Plays a rewarded video when one is available; <paramref name="onCompleted"/> runs only when it is earned.</summary>
    public void ShowRewarded(Action onCompleted)
    {
        var bridge = Constant.instance;
        if (bridge == null || !bridge.getReward())
            return;
        bridge.openVideo(onCompleted);
    }

    public void ShowInterstial()
    {
    }

    public void Init()
    {
    }

    public void LoadInterstial()
    {
    }

    public void LoadRewarded()
    {
    }

    /// <summary>Stores the configuration's "onopen" and "timeshow"; an empty or failed download changes nothing.</summary>
    public void ApplyAdsConfig(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var config = JsonReader.Parse(text, "ad configuration");
        // Text that is no JSON object (an error page, a truncated answer) would read as zeros and
        // wipe the stored values; a failed download keeps them instead.
        if (config.Kind != JsonNodeKind.Object)
        {
            Log.Warning("ad configuration is not a JSON object; the stored values are kept");
            return;
        }
        OpenAdsOnPlay = config["onopen"].AsInt;
        TimeShowAds = config["timeshow"].AsFloat;
    }

    public void LoadAdsConfig(string url, Action<string> callback)
    {
        if (string.IsNullOrEmpty(url))
            return;
        StartCoroutine(loadFileFromURL(url, callback));
    }

    IEnumerator loadFileFromURL(string url, Action<string> callback)
    {
        if (string.IsNullOrEmpty(url))
            yield break;
        var request = WebRequest.Get(url, RequestOptions);
        pendingRequest = request;
        try
        {
            yield return request;
            if (request.IsError)
                Log.Warning($"ad configuration not fetched: {request.Error}");
            try
            {
                callback(request.IsError ? "" : request.Text);
            }
            catch (Exception e)
            {
                Log.Error("ad configuration could not be applied", e);
            }
        }
        finally
        {
            request.Dispose();
            pendingRequest = null;
        }
    }
}
