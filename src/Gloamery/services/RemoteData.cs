using Gloamery.Engine;

namespace Tarnwey;

/// <summary>
/// Typed tuning values from remote configuration, each with its built-in default (used when the key
/// is absent or empty, when the value is malformed, and before remote configuration has loaded).
/// Read afresh on every access. Review mode switches off interstitials, banners and the embedded
/// square for the one build whose version the remote value names.
/// </summary>
public static class RemoteData
{
    /// <summary>Whether the running build is the one under store review.</summary>
    public static bool REVIEW_MODE
    {
        get
        {
            var text = RemoteDataManager.GetRemoteParameter("REVIEW_MODE_ANDROID");
            return text.Length > 0 && string.Equals(text.Trim(), AppEnvironment.Version, StringComparison.Ordinal);
        }
    }

    /// <summary>Offer skip only after a declined failure, in play-again runs and in completed episodes.</summary>
    public static bool IS_SKIP_ACTIVATE_ON_FAIL => RemoteDataManager.GetBool("IS_SKIP_ACTIVATE_ON_FAIL", false);

    public static int SKIP_REQUIRED_INTER_COUNT => RemoteDataManager.GetInt("SKIP_REQUIRED_INTER_COUNT", 3);

    /// <summary>Seconds the hint stays up.</summary>
    public static float HINT_APPERANCE_DURATION => RemoteDataManager.GetFloat("HINT_APPERANCE_DURATION", 7f);

    /// <summary>Seconds before the hint becomes available.</summary>
    public static float HINT_ACTIVATION_DELAY => RemoteDataManager.GetFloat("HINT_ACTIVATION_DELAY", 2f);

    public static bool INTERSTITIALS_ACTIVE => !REVIEW_MODE && RemoteDataManager.GetBool("INTERSTITIALS_ACTIVE", false);

    public static int SHOW_FIRST_INT_AT_PLACEMENT => RemoteDataManager.GetInt("SHOW_FIRST_INT_AT_PLACEMENT", 1);

    public static bool RV_RESET_INT_QUE => RemoteDataManager.GetBool("RV_RESET_INT_QUE", false);

    /// <summary>Seconds between interstitials.</summary>
    public static int INTERSTITIAL_AD_TIME_INTERVAL => RemoteDataManager.GetInt("INTERSTITIAL_AD_TIME_INTERVAL", 60);

    public static int INTERSTITIAL_AD_FREQUENCY_INTERVAL => RemoteDataManager.GetInt("INTERSTITIAL_AD_FREQUENCY_INTERVAL", 1);

    /// <summary>Free text; the pacing rules trim and upper-case it.</summary>
    public static string INTERSTITIAL_AD_INTERVAL_DEPENDENCY => RemoteDataManager.GetText("INTERSTITIAL_AD_INTERVAL_DEPENDENCY", "AND");

    public static bool BANNERS_ACTIVE => !REVIEW_MODE && RemoteDataManager.GetBool("BANNERS_ACTIVE", false);

    public static bool EMBEDDED_SQUARE_ACTIVE => !REVIEW_MODE && RemoteDataManager.GetBool("EMBEDDED_SQUARE_ACTIVE", false);
}
