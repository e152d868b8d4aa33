using System.Globalization;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Services;

namespace Quarvel.Advertising;

/// <summary>
/// The advert facade the game calls: a banner in the menus, hidden during play, and an interstitial
/// offered once when the player leaves a game. It decides what is asked of <see cref="GoogleAds"/>,
/// runs the retries of failed loads, records when an interstitial was last requested, and refreshes
/// a stale interstitial when the application is resumed.
/// </summary>
public sealed class Ads : Component
{
    /// <summary>Who serves an advert; only <see cref="Google"/> is implemented, every request goes there.</summary>
    public enum AdProvider
    {
        Google = 0,
        Facebook = 1,
    }

    /// <summary>Seconds between a failed load and the next attempt.</summary>
    public const float AD_LOAD_TRY_DELAY = 30.0f;

    /// <summary>The moment of the last interstitial request, as a file time in decimal.</summary>
    public const string PREF_INTERSTITIAL_TIME = "a_iallt";

    /// <summary>An interstitial requested this long ago is replaced on a resume ...</summary>
    private static readonly TimeSpan sInterstitialMaxAge = TimeSpan.FromMinutes(30);

    /// <summary>... once the game has run for more than this many seconds.</summary>
    private const double INTERSTITIAL_REFRESH_RUN_TIME = 1800;

    public static Ads Instance => GameContext.Current.Get<Ads>();

    private bool mBannerRequested;
    private bool mInterstitialRequested;

    /// <summary>The wrapper over the advert network that serves every request.</summary>
    public GoogleAds Google { get; }

    public Ads() => Google = new GoogleAds(this);

    public AdProvider bannerAdProvider { get; set; }
    public AdProvider interstitialAdProvider { get; set; }

    public bool IsBannerLoaded => bannerAdProvider == AdProvider.Google && Google.IsBannerLoaded;
    public bool IsBannerLoading => bannerAdProvider == AdProvider.Google && Google.IsBannerLoading;
    public bool IsBannerVisible => bannerAdProvider == AdProvider.Google && Google.BannerVisible;

    /// <summary>The banner's height in screen pixels; 0 while it is hidden or served by another provider.</summary>
    public float BannerHeight => bannerAdProvider == AdProvider.Google ? Google.BannerHeight : 0;

    public bool ShowBannerWhenReady
    {
        get => bannerAdProvider == AdProvider.Google && Google.ShowBannerWhenReady;
        set => Google.ShowBannerWhenReady = value;
    }

    public bool IsInterstitialLoaded => interstitialAdProvider == AdProvider.Google && Google.IsInterstitialLoaded;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        mBannerRequested = false;
        mInterstitialRequested = false;
        bannerAdProvider = AdProvider.Google;
        interstitialAdProvider = AdProvider.Google;
    }

    protected override void OnFirstFrame()
    {
        Google.Initialize();
        ShowBannerWhenReady = true;
        LoadBanner();
    }

    protected override void OnQuit()
    {
        DestroyAds();
        StopAllTasks();
    }

    // ---- Banner ----

    public void LoadBanner()
    {
        bannerAdProvider = AdProvider.Google;
        mBannerRequested = true;
        Google.LoadBanner();
    }

    /// <summary>Shows the banner, or has it shown once it has loaded.</summary>
    public void ShowBanner() => Google.ShowBannerWhenLoaded();

    public void HideBanner()
    {
        ShowBannerWhenReady = false;
        if (Google.BannerVisible) Google.HideBanner();
    }

    /// <summary>Rebuilds a requested banner; one that was to be shown is shown again when the new one has loaded.</summary>
    public void ReloadBanner()
    {
        if (!mBannerRequested) return;
        Google.DestroyBanner();
        LoadBanner();
    }

    /// <summary>After a turn of the device, a banner that is visible, loading or loaded is rebuilt: its size follows the width.</summary>
    public void FollowScreenTurn()
    {
        if (IsBannerVisible || IsBannerLoading || IsBannerLoaded) ReloadBanner();
    }

    // ---- Interstitial ----

    /// <summary>Requests an interstitial and records the moment (stored, not flushed to disk).</summary>
    public void LoadInterstitial()
    {
        interstitialAdProvider = AdProvider.Google;
        mInterstitialRequested = true;
        Google.LoadInterstitial();
        Prefs.Save(PREF_INTERSTITIAL_TIME, Time.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Offers the requested interstitial once: one that has not loaded yet is not shown, and the request is used up.</summary>
    public void ShowInterstitial()
    {
        if (!mInterstitialRequested) return;
        mInterstitialRequested = false;
        Google.ShowInterstitial();
    }

    public void DestroyInterstitial() => Google.DestroyInterstitial();

    public void DestroyAds() => Google.DestroyAds();

    // ---- Retries: every failure starts its own, without limit ----

    public void GoogleBannerFailedToLoad() => StartTask(After(AD_LOAD_TRY_DELAY, LoadBanner));
    public void GoogleInterstitialFailedToLoad() => StartTask(After(AD_LOAD_TRY_DELAY, LoadInterstitial));
    public void GoogleRewardVideoFailedToLoad() => StartTask(After(AD_LOAD_TRY_DELAY, LoadRewardVideo));

    private static IEnumerator<Wait> After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private void LoadRewardVideo() => Google.LoadRewardVideo();

    // ---- Interstitial refresh ----

    /// <summary>
    /// On a resume, a loaded interstitial requested at least 30 minutes ago is replaced by a new one,
    /// once the game has run for more than 1800 seconds. A damaged stored time is reported and left
    /// as it is, which stops the refresh until the next request overwrites it.
    /// </summary>
    protected override void OnPause(bool paused)
    {
        if (paused || !IsInterstitialLoaded) return;
        string stored = Prefs.Load(PREF_INTERSTITIAL_TIME, "");
        if (stored.Length == 0) return;
        // A number outside the file-time range (below 0 or past the year 9999) is as unreadable as letters.
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long fileTime)
            || fileTime < 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc())
        {
            ReportRefreshError("fileTime-parse-error");
            return;
        }
        var age = Time.UtcNow - DateTime.FromFileTimeUtc(fileTime);
        if (age < TimeSpan.Zero)
        {
            ReportRefreshError("time-span-is-negative");
            return;
        }
        if (age >= sInterstitialMaxAge && Time.SinceStartup > INTERSTITIAL_REFRESH_RUN_TIME) LoadInterstitial();
    }

    private static void ReportRefreshError(string message) => _ = new Error("Ads", nameof(OnPause), message, false);
}
