/*
 * Holds constants only: the strings are lookup keys and event names that other classes pass to
 * QX_Data and SDKManager, so changing one changes what is read or reported.
 */
namespace QorvexSDK;

/// <summary>The SDK layer's build settings and the names of its remote variables and attribution events.</summary>
public static class QX_Config
{
    public const string VERSION_NAME = "1.1.6";
    public const int VERSION_CODE = 8;
    public const string EXTERNAL_DEPENDENCY_VERSION = "1.2.175";
    public const string RELEASE_DATE = "10:30 08/08/2023 GMT+7";

    /// <summary>
    /// Seconds, used twice: ShowInterstitial measures from the last interstitial's close,
    /// ResumeCheck from any full-screen ad's. At 30, a normal request at 29.5 s is refused.
    /// </summary>
    public const string FIREBASE_ADS_INTER_TIME = "ads_interval";
    public const string FIREBASE_RESUME_ADS = "resume_ads";
    public const string FIREBASE_RATING_POPUP = "rating_popup";
    public const string FIREBASE_RATING_LOCATION = "rating_location";
    public const string FIREBASE_ENABLE_INDO_CONFIG = "enable_indo_config";

    /// <summary>
    /// Pushed once the interval check passes, before readiness is checked, so it can occur without
    /// a display.
    /// </summary>
    public const string AF_INTER_ELIGIBLE = "af_inters_ad_eligible";
    /// <summary>
    /// Pushed on each successful load, including the reload after an ad closes.
    /// </summary>
    public const string AF_INTER_API_CALLED = "af_inters_api_called";
    public const string AF_INTER_DISPLAYED = "af_inters_displayed";
    public const string AF_REWARD_ELIGIBLE = "af_rewarded_ad_eligible";
    public const string AF_REWARD_API_CALLED = "af_rewarded_api_called";
    public const string AF_REWARD_DISPLAYED = "af_rewarded_ad_displayed";
    public const string AF_INTER_DISPLAYED_TIMES = "af_inters_displayed_times";

    public const string QX_MEDIATION_INTERGRATED = "QX_MEDIATION_INTERGRATED";
    public const string QX_MEDIATION_APS_INTERGRATED = "QX_MEDIATION_APS_INTERGRATED";
    public const string MEDIATION_ENABLE_AD = "mediation_enable_ad";
}
