using Quarvel.Engine.Platform;
using Quarvel.Services;

namespace Quarvel.Advertising;

/// <summary>
/// The wrapper over the advert network: it owns the banner view, the interstitial and the rewarded
/// video, keeps their state flags, answers their notifications (on the main thread) and raises the
/// banner visibility event. One instance per scene, held by the scene's <see cref="GameContext"/>.
/// </summary>
public sealed class GoogleAds
{
    /// <summary>Banner heights in density-independent units.</summary>
    public const float BANNER_HEIGHT_UNDER_400 = 32.0f;
    public const float BANNER_HEIGHT_UNDER_720 = 50.0f;
    public const float BANNER_HEIGHT_OVER_720 = 90.0f;

    /// <summary>A screen with a diagonal below this many inches is a phone.</summary>
    private const float PHONE_DIAGONAL = 7.0f;
    private const float SHORT_SCREEN_HEIGHT = 400;
    private const float MEDIUM_SCREEN_HEIGHT = 720;

    /// <summary>Without a density, a portrait screen up to this many pixels tall gets the medium banner.</summary>
    private const int PORTRAIT_MEDIUM_HEIGHT = 1080;

    private const float DENSITY_INDEPENDENT_DPI = 160f;

    public static GoogleAds Instance => GameContext.Current.Ads;

    private BannerView? mBannerView;
    private bool mBannerVisible;
    private bool mBannerLoaded;
    private bool mIsBannerLoading;
    private bool mShowBannerWhenReady = true;

    private InterstitialAd? mInterstitialAd;
    private bool mIsInterstitialLoading;
    private bool mShowInterstitialWhenReady;

    private RewardedVideo? mRewardVideoAd;
    private bool mIsRewardVideoLoading;
    private bool mShowRewardVideoWhenReady;
    private bool mRewardVideoEventHandlerSet;

    internal GoogleAds() { }

    private static AdNetwork Network => Ads.Instance.Scene.Services.Ads;

    public void Initialize()
    {
        var settings = QuarvelGame.Settings;
        Network.Initialize(settings.AdAppId, HouseAdverts.For(settings));
    }

    // ---- Banner ----

    /// <summary>The banner is on screen; setting it raises the banner event when the value changes.</summary>
    public bool BannerVisible
    {
        get => mBannerVisible;
        set
        {
            if (value == mBannerVisible) return;
            mBannerVisible = value;
            EventHandler.OnAdBannerVisibilityChanged(value);
        }
    }

    /// <summary>Show the banner as soon as a load completes; when false, a completed load leaves it hidden.</summary>
    public bool ShowBannerWhenReady
    {
        get => mShowBannerWhenReady;
        set => mShowBannerWhenReady = value;
    }

    public bool IsBannerLoaded => mBannerView is not null && mBannerLoaded;
    public bool IsBannerLoading => mBannerView is not null && mIsBannerLoading;

    public void LoadBanner()
    {
        if (mBannerView is null)
        {
            mBannerView = Network.CreateBanner(QuarvelGame.Settings.AdBannerId, TypeHeightInPixels);
            mBannerView.Loaded += HandleOnAdLoaded;
            mBannerView.FailedToLoad += HandleOnAdFailedToLoad;
        }
        mBannerLoaded = false;
        mIsBannerLoading = true;
        mBannerView.Load(new AdRequest());
    }

    public void ShowBanner()
    {
        mShowBannerWhenReady = true;
        if (mBannerView is null || !mBannerLoaded) return;
        Ads.Instance.bannerAdProvider = Ads.AdProvider.Google;
        mBannerView.Show();
        BannerVisible = true;
    }

    public void HideBanner()
    {
        mShowBannerWhenReady = false;
        if (mBannerView is null) return;
        mBannerView.Hide();
        BannerVisible = false;
    }

    /// <summary>Rebuilds a banner that is loaded or loading, to be shown when the new one has loaded.</summary>
    public void ReloadBanner()
    {
        if (!IsBannerLoaded && !IsBannerLoading) return;
        DestroyBanner();
        mShowBannerWhenReady = true;
        LoadBanner();
    }

    public void DestroyBanner()
    {
        BannerVisible = false;
        mBannerLoaded = false;
        mIsBannerLoading = false;
        if (mBannerView is null) return;
        mBannerView.Loaded -= HandleOnAdLoaded;
        mBannerView.FailedToLoad -= HandleOnAdFailedToLoad;
        mBannerView.Destroy();
        mBannerView = null;
    }

    /// <summary>The banner's height in density-independent units for this screen; the first rule that applies wins.</summary>
    public float BannerTypeHeight
    {
        get
        {
            float diagonal = ScreenUtil.displaySize, dpi = ScreenUtil.dpi;
            int height = ScreenUtil.height;
            bool portrait = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Portrait;
            if (diagonal > 0 && dpi > 0)
            {
                float heightDp = height / (dpi / DENSITY_INDEPENDENT_DPI);
                if (portrait && diagonal < PHONE_DIAGONAL) return BANNER_HEIGHT_UNDER_720;
                if (heightDp <= SHORT_SCREEN_HEIGHT && diagonal < PHONE_DIAGONAL) return BANNER_HEIGHT_UNDER_400;
                return heightDp <= MEDIUM_SCREEN_HEIGHT ? BANNER_HEIGHT_UNDER_720 : BANNER_HEIGHT_OVER_720;
            }
            if (portrait && height <= PORTRAIT_MEDIUM_HEIGHT) return BANNER_HEIGHT_UNDER_720;
            if (height <= SHORT_SCREEN_HEIGHT) return BANNER_HEIGHT_UNDER_400;
            return height <= MEDIUM_SCREEN_HEIGHT ? BANNER_HEIGHT_UNDER_720 : BANNER_HEIGHT_OVER_720;
        }
    }

    /// <summary>The banner's height in screen pixels while it is visible, else 0.</summary>
    public float BannerHeight
    {
        get
        {
            if (!mBannerVisible) return 0;
            if (mBannerView is { HeightInPixels: > 0 } view) return view.HeightInPixels;
            return TypeHeightInPixels();
        }
    }

    /// <summary>The type height in pixels: the height the banner view is drawn at.</summary>
    private float TypeHeightInPixels()
    {
        float height = BannerTypeHeight, dpi = ScreenUtil.dpi;
        return dpi > 0 ? height * dpi / DENSITY_INDEPENDENT_DPI : height;
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        if (args is AdFailedEventArgs failed)
        {
            HandleOnAdFailedToLoad(sender, failed);
            return;
        }
        mBannerLoaded = true;
        mIsBannerLoading = false;
        if (mShowBannerWhenReady) ShowBanner();
        else HideBanner();
    }

    /// <summary>A failed load hides the banner (its layouts move back down) and is tried again later, without limit.</summary>
    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        mBannerLoaded = false;
        mIsBannerLoading = false;
        BannerVisible = false;
        Ads.Instance.GoogleBannerFailedToLoad();
    }

    // ---- Interstitial ----

    public bool IsInterstitialLoaded => mInterstitialAd is { IsLoaded: true };
    public bool IsInterstitialLoading => mIsInterstitialLoading;

    /// <summary>Loads an interstitial; an existing one is reused, loaded or not.</summary>
    public void LoadInterstitial()
    {
        if (mInterstitialAd is null)
        {
            mInterstitialAd = Network.CreateInterstitial(QuarvelGame.Settings.AdInterstitialId);
            mInterstitialAd.Loaded += HandleInterstitialOnAdLoaded;
            mInterstitialAd.FailedToLoad += HandleInterstitialOnAdFailedToLoad;
        }
        mIsInterstitialLoading = true;
        mInterstitialAd.Load(new AdRequest());
    }

    /// <summary>Shows the interstitial when one is loaded; false when there is none to show.</summary>
    public bool ShowInterstitial()
    {
        if (mInterstitialAd is not { IsLoaded: true } interstitial) return false;
        interstitial.Show();
        return true;
    }

    public void ShowInterstitialWhenReady()
    {
        if (mInterstitialAd is not null)
        {
            ShowInterstitial();
            return;
        }
        mShowInterstitialWhenReady = true;
        if (!mIsInterstitialLoading) LoadInterstitial();
    }

    public void DestroyInterstitial()
    {
        mIsInterstitialLoading = false;
        if (mInterstitialAd is null) return;
        mInterstitialAd.Loaded -= HandleInterstitialOnAdLoaded;
        mInterstitialAd.FailedToLoad -= HandleInterstitialOnAdFailedToLoad;
        mInterstitialAd.Destroy();
        mInterstitialAd = null;
    }

    public void HandleInterstitialOnAdLoaded(object? sender, EventArgs args)
    {
        mIsInterstitialLoading = false;
        if (args is AdFailedEventArgs)
        {
            Ads.Instance.GoogleInterstitialFailedToLoad();
        }
        else if (mShowInterstitialWhenReady)
        {
            mShowInterstitialWhenReady = false;
            ShowInterstitial();
        }
    }

    public void HandleInterstitialOnAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        mIsInterstitialLoading = false;
        Ads.Instance.GoogleInterstitialFailedToLoad();
    }

    // ---- Rewarded video ----

    public bool IsRewardVideoLoaded => mRewardVideoAd is { IsLoaded: true };
    public bool IsRewardVideoLoading => mIsRewardVideoLoading;

    /// <summary>Loads the network's shared rewarded video; its notifications are subscribed the first time only.</summary>
    public void LoadRewardVideo()
    {
        if (mRewardVideoAd is null)
        {
            mRewardVideoAd = Network.RewardedVideo;
            if (!mRewardVideoEventHandlerSet)
            {
                mRewardVideoAd.Loaded += HandleRewardBasedVideoLoaded;
                mRewardVideoAd.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
                mRewardVideoAd.Opening += HandleRewardBasedVideoOpened;
                mRewardVideoAd.Rewarded += HandleRewardBasedVideoRewarded;
                mRewardVideoAd.Closed += HandleRewardBasedVideoClosed;
                mRewardVideoEventHandlerSet = true;
            }
        }
        mIsRewardVideoLoading = true;
        mRewardVideoAd.Load(new AdRequest(), QuarvelGame.Settings.AdRewardedId);
    }

    public bool ShowRewardVideo()
    {
        if (mRewardVideoAd is not { IsLoaded: true } video) return false;
        video.Show();
        return true;
    }

    public void ShowRewardVideoWhenReady()
    {
        if (mRewardVideoAd is not null)
        {
            ShowRewardVideo();
            return;
        }
        mShowRewardVideoWhenReady = true;
        if (!mIsRewardVideoLoading) LoadRewardVideo();
    }

    /// <summary>A notification without arguments or with failure arguments counts as a failed load.</summary>
    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs? args)
    {
        mIsRewardVideoLoading = false;
        if (args is null or AdFailedEventArgs)
        {
            Ads.Instance.GoogleRewardVideoFailedToLoad();
        }
        else if (mShowRewardVideoWhenReady)
        {
            mShowRewardVideoWhenReady = false;
            ShowRewardVideo();
        }
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        mIsRewardVideoLoading = false;
        Ads.Instance.GoogleRewardVideoFailedToLoad();
    }

    // Nothing grants or tracks rewards yet: the video's opening, reward and closing need no answer.
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }
    public void HandleRewardBasedVideoRewarded(object? sender, EventArgs args) { }
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) { }

    public void DestroyAds()
    {
        DestroyBanner();
        DestroyInterstitial();
    }
}
