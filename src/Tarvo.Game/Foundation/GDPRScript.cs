using Tarvo.Engine;
using Tarvo.Platform;
using Tarvo.Platform.Consent;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The consent step: asks for a consent form when the network is there and one is required,
/// holds game time still while it is up, and switches the ad manager on 0.5 s after it is done.
/// </summary>
public sealed class GDPRScript : Behaviour
{
    public const float EnableAdsDelay = 0.5f;

    /// <summary>The ad manager's object, inactive until <see cref="EnableAds"/>.</summary>
    public GameObject? adsManager;

    /// <summary>The consent component while its form is on screen.</summary>
    private IConsentService? shownForm;

    private bool waitingForDismissal;

    public bool IsFormShown => shownForm is not null;

    public override void Start() => Guard.Run(AskForConsent, nameof(AskForConsent));

    public void EnableAds() => Guard.Run(() =>
    {
        if (!adsManager) throw new InvalidOperationException("GDPRScript has no ad manager object");
        adsManager!.SetActive(true);
    }, nameof(EnableAds));

    private void AskForConsent()
    {
        var consent = PlatformServices.Consent;
        if (Device.internetReachability == NetworkReachability.NotReachable || consent is null)
        {
            // The ad manager checks connectivity itself.
            Invoke(nameof(EnableAds), EnableAdsDelay);
            return;
        }
        consent.RequestConsentInfoUpdate(error => Guard.Run(() => OnConsentInfoUpdated(consent, error), nameof(OnConsentInfoUpdated)));
    }

    private void OnConsentInfoUpdated(IConsentService consent, ConsentError? error)
    {
        if (error is not null)
        {
            Debug.Log("Consent info update failed: " + error.Message);
            Invoke(nameof(EnableAds), EnableAdsDelay);
            return;
        }
        waitingForDismissal = true;
        shownForm = consent;
        consent.LoadAndShowConsentFormIfRequired(dismissError => Guard.Run(() => OnFormDismissed(dismissError), nameof(OnFormDismissed)));
        // A form that failed to load calls back before we get here; freezing then would hold the game forever.
        if (waitingForDismissal && consent.ConsentStatus == ConsentStatus.Required) Time.timeScale = 0f;
    }

    private void OnFormDismissed(ConsentError? error)
    {
        waitingForDismissal = false;
        shownForm = null;
        if (error is not null) Debug.Log("Consent form: " + error.Message);
        Time.timeScale = 1f;
        Invoke(nameof(EnableAds), EnableAdsDelay);
    }
}
