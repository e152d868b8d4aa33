using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Platform;

/// <summary>
/// A local advert network in place of a mobile advertising SDK. It serves the app's own house
/// adverts, given when it is initialised, in turn. Loads complete <see cref="LoadSeconds"/> of game
/// time after they were asked for, inside <see cref="Pump"/>, which the scene calls at the end of each
/// frame: the notifications arrive on the main thread at an exact frame, and a load that has nothing
/// to wait for completes in the frame that asked for it, before that frame is drawn. Banners and
/// interstitials are drawn over everything and take the pointer first; a tap on one opens its
/// advert's link. A shown interstitial holds the keyboard too: Escape or Enter closes it.
/// </summary>
public sealed class AdNetwork : IOverlay, IFrameService
{
    /// <summary>
    /// Seconds of game time from a load to its notification: none by default, as the house adverts are
    /// at hand; a delay shows what a network's wait does (a load still pending when the app moves on).
    /// </summary>
    public float LoadSeconds { get; set; }

    // Game time is a sum of float steps: allow for its rounding, so 30 steps of 1/60 s make half a second.
    private const double DueSlack = 1e-6;

    private static readonly AdFailedEventArgs sForced = new("forced failure");
    private static readonly AdFailedEventArgs sNotInitialized = new("the network is not initialised");
    private static readonly AdFailedEventArgs sNoFill = new("no advert to show");
    private static readonly AdFailedEventArgs sNoAdUnit = new("no ad-unit identifier");

    private readonly IDesktop mDesktop;
    private readonly Log mLog;
    private readonly List<AdUnit> mUnits = new();
    private IReadOnlyList<HouseAdvert> mAdverts = [];
    private bool mInitialized;
    private int mNextAdvert;
    private bool mHasDestroyed;
    private GameTime? mTime;

    public AdNetwork(IDesktop desktop, Log log)
    {
        mDesktop = desktop;
        mLog = log;
        RewardedVideo = new RewardedVideo(this);
        mUnits.Add(RewardedVideo);
    }

    /// <summary>Makes every load fail, to see the retries and the layouts without adverts.</summary>
    public bool ForceFailure { get; set; }

    /// <summary>The network's one shared rewarded video.</summary>
    public RewardedVideo RewardedVideo { get; }

    /// <summary>Starts the network for an app with the adverts it serves; loads before this fail.</summary>
    /// <summary>
    /// How an advert's title and text read in the player's language, as the network shows them (a
    /// lookup that allocates nothing: it runs every drawn frame); as written, unless the app says otherwise.
    /// </summary>
    public Func<string, string> Texts { get; set; } = static text => text;

    public void Initialize(string appId, IReadOnlyList<HouseAdvert> adverts)
    {
        mInitialized = !string.IsNullOrWhiteSpace(appId);
        mAdverts = adverts;
    }

    /// <summary>A hidden, empty full-width banner at the bottom of the screen, as tall as <paramref name="heightInPixels"/> says.</summary>
    public BannerView CreateBanner(string adUnitId, Func<float> heightInPixels)
    {
        var banner = new BannerView(this, adUnitId, heightInPixels);
        mUnits.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        var interstitial = new InterstitialAd(this, adUnitId);
        mUnits.Add(interstitial);
        return interstitial;
    }

    internal void Schedule(AdUnit unit) => unit.DueAt = (mTime?.SinceStartup ?? 0) + LoadSeconds;

    internal void NoteDestroyed() => mHasDestroyed = true;

    /// <summary>Completes the loads that are due at this frame's game time; a notification handler that throws is logged.</summary>
    public void Pump(GameTime time)
    {
        mTime = time;
        double now = time.SinceStartup;
        // By index: a handler may create and load units as we go; those due at once complete in this pump too.
        for (int i = 0; i < mUnits.Count; i++)
        {
            var unit = mUnits[i];
            if (unit.IsDestroyed || !(now >= unit.DueAt - DueSlack)) continue;
            unit.DueAt = double.NaN;
            var failure = FailureFor(unit);
            try
            {
                unit.Complete(failure is null ? NextAdvert() : null, failure);
            }
            catch (Exception e)
            {
                mLog.Exception(e);
            }
        }
        if (mHasDestroyed) RemoveDestroyed();
    }

    private AdFailedEventArgs? FailureFor(AdUnit unit)
    {
        if (ForceFailure) return sForced;
        if (!mInitialized) return sNotInitialized;
        if (string.IsNullOrWhiteSpace(unit.AdUnitId)) return sNoAdUnit;
        return mAdverts.Count == 0 ? sNoFill : null;
    }

    private HouseAdvert NextAdvert()
    {
        var advert = mAdverts[mNextAdvert % mAdverts.Count];
        mNextAdvert = (mNextAdvert + 1) % mAdverts.Count;
        return advert;
    }

    private void RemoveDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < mUnits.Count; i++)
            if (!mUnits[i].IsDestroyed) mUnits[kept++] = mUnits[i];
        mUnits.RemoveRange(kept, mUnits.Count - kept);
        mHasDestroyed = false;
    }

    // ---- The overlay: banners, then the interstitial on top ----

    public void Draw(DrawList list, RectF screen, IFontMetrics fonts)
    {
        foreach (var unit in mUnits)
            if (unit is BannerView { IsDestroyed: false } banner) banner.Draw(list, screen, fonts, Texts);
        if (ShowingInterstitial() is { } interstitial) interstitial.Draw(list, screen, fonts, Texts);
    }

    public bool Covers(Vector2 point, RectF screen) => ShowingInterstitial() is not null || BannerAt(point, screen) is not null;

    public void Click(Vector2 point, RectF screen)
    {
        if (ShowingInterstitial() is { } interstitial)
        {
            if (InterstitialAd.CloseButton(screen).Contains(point)) interstitial.Close();
            else mDesktop.OpenLink(interstitial.Showing!.Link);
        }
        else if (BannerAt(point, screen)?.Advert is { } advert)
        {
            mDesktop.OpenLink(advert.Link);
        }
    }

    /// <summary>A full-screen advert holds the keyboard: Escape, Enter or Space closes it, as its close button does.</summary>
    public bool HoldsKeys => ShowingInterstitial() is not null;

    public void Keys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) ShowingInterstitial()?.Close();
    }

    /// <summary>The close button, which Enter presses.</summary>
    public RectF? KeyTarget(RectF screen) => ShowingInterstitial() is null ? null : InterstitialAd.CloseButton(screen);

    private InterstitialAd? ShowingInterstitial()
    {
        foreach (var unit in mUnits)
            if (unit is InterstitialAd { IsDestroyed: false, IsShowing: true } interstitial) return interstitial;
        return null;
    }

    private BannerView? BannerAt(Vector2 point, RectF screen)
    {
        foreach (var unit in mUnits)
            if (unit is BannerView { IsDestroyed: false } banner && banner.Rect(screen) is { Height: > 0 } rect && rect.Contains(point)) return banner;
        return null;
    }
}
