namespace Tarvo.Platform.Consent;

public enum ConsentStatus
{
    Unknown, NotRequired, Required, Obtained,
}

public sealed record ConsentError(int Code, string Message);

/// <summary>The consent component of the ads network.</summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Refreshes the consent information; the callback gets null on success.</summary>
    void RequestConsentInfoUpdate(Action<ConsentError?> callback);

    /// <summary>
    /// Shows the consent form when one is required (else calls back at once);
    /// the callback runs when the form is dismissed, with an error if it failed.
    /// </summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);

    /// <summary>True while a form is on screen.</summary>
    bool IsFormShown { get; }
}
