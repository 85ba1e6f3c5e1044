using Maltrove.Privacy;

namespace Maltrove.Firebase;

/// <summary>
/// Keeps a device library's data collection in line with the Analytics consent: the decided status at
/// start, then every later change of that type, both ways (a withdrawal switches collection off at
/// once). Undecided statuses and other types change nothing.
/// </summary>
internal sealed class AnalyticsConsentFollower : IDisposable
{
    private readonly Action<bool> apply;
    private IConsentService? consent;

    private AnalyticsConsentFollower(Action<bool> apply) => this.apply = apply;

    /// <summary>Applies the current Analytics status and follows its changes until disposed.</summary>
    public static AnalyticsConsentFollower Start(string owner, Action<bool> apply)
    {
        var follower = new AnalyticsConsentFollower(apply);
        var consent = Core.GetService<IConsentService>();
        if (consent is null)
        {
            Log.WarningFormat("{0}: there is no consent service; collection stays as the device library keeps it without consent.", owner);
            return follower;
        }

        follower.consent = consent;
        follower.Apply(consent.GetConsentStatus(ConsentType.Analytics));
        consent.ConsentStatusChanged += follower.OnConsentStatusChanged;
        return follower;
    }

    public void Dispose()
    {
        if (consent is not null)
        {
            consent.ConsentStatusChanged -= OnConsentStatusChanged;
            consent = null;
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type == ConsentType.Analytics)
        {
            Apply(status);
        }
    }

    private void Apply(ConsentStatus status)
    {
        if (status == ConsentStatus.Granted)
        {
            apply(true);
        }
        else if (status == ConsentStatus.Denied)
        {
            apply(false);
        }
    }
}
