using Quarvel.Engine.Platform;

namespace Quarvel.Advertising;

/// <summary>
/// One advert slot of <see cref="GoogleAds"/> (the banner, the interstitial or the rewarded video) and
/// the state of its loads. The unit is made on the first load and kept until <see cref="Destroy"/>;
/// a load marks the slot loading; its end marks it loaded and runs <paramref name="ready"/>, or, when
/// it failed, runs <paramref name="failed"/>, which has the load tried again later. A slot asked to
/// show before it is ready remembers it, loading unless a load is under way; without a
/// <paramref name="ready"/> of its own, a completed load then shows it once.
/// </summary>
internal sealed class AdSlot<TUnit>(Func<TUnit> create, Action<TUnit> load, Action show, Action failed, Action? ready = null) where TUnit : AdUnit
{
    public TUnit? Unit { get; private set; }
    public bool IsLoading { get; private set; }

    /// <summary>The last load completed with an advert; a new load or a failure clears it.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Show as soon as a load completes.</summary>
    public bool ShowWhenReady { get; set; }

    /// <summary>Loads into the slot's unit, made now if there is none; an existing one is reused.</summary>
    public void Load()
    {
        Unit ??= create();
        IsLoaded = false;
        IsLoading = true;
        load(Unit);
    }

    /// <summary>Ends the load under way; a success that brings no arguments or failure arguments counts as a failure.</summary>
    public void Completed(EventArgs? args)
    {
        IsLoading = false;
        IsLoaded = args is not (null or AdFailedEventArgs);
        if (!IsLoaded) failed();
        else if (ready is not null) ready();
        else ShowIfAsked();
    }

    /// <summary>Shows now when <paramref name="showNow"/>; else shows at the end of the next load, started unless one is under way.</summary>
    public void Show(bool showNow)
    {
        if (showNow)
        {
            show();
            return;
        }
        ShowWhenReady = true;
        if (!IsLoading) Load();
    }

    private void ShowIfAsked()
    {
        if (!ShowWhenReady) return;
        ShowWhenReady = false;
        show();
    }

    /// <summary>Destroys the unit, whose notifications end with it, so the next load makes a new one.</summary>
    public void Destroy()
    {
        IsLoaded = false;
        IsLoading = false;
        Unit?.Destroy();
        Unit = null;
    }
}
