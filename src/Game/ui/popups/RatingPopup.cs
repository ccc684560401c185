using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The rating prompt: five stars; the fifth sends the player to the store page, and any star closes it.</summary>
public sealed class RatingPopup : Popup
{
    public const string STORE_LINK_PREFIX = "market://details?id=";
    /// <summary>The app's package id on the store (a build setting).</summary>
    public const string PACKAGE_ID = "com.qorvex.dollmakeover";
    public const int MAX_STAR = 5;

    internal Star[] _listStars = Array.Empty<Star>();

    public static string StoreLink => STORE_LINK_PREFIX + PACKAGE_ID;

    protected override void OnCreate()
    {
        if (_listStars == null) return;
        foreach (var star in _listStars)
            if (star != null) star.SetRatingPopup = this;
    }

    /// <summary>All stars dim; run each time the popup is shown.</summary>
    public void SetUpRatingPopup() => SetStar(0);

    /// <summary>Lights the stars up to <paramref name="index"/>; the top rank opens the store page.</summary>
    public void SetStar(int index)
    {
        if (_listStars != null)
            foreach (var star in _listStars)
                star?.ChangeState(index >= star.GetStarIndex);
        if (index != MAX_STAR) return;

        // Coming back from the store must not bring a resume ad.
        MediationManager.IsSkipResumeAds = true;
        try { Runtime.Application.OpenUrl(StoreLink); }
        catch (Exception e) { Log.Warning($"Store page {StoreLink} could not be opened: {e.Message}"); }
    }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
