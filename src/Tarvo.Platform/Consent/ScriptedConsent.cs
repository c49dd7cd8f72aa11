namespace Tarvo.Platform.Consent;

/// <summary>
/// A consent component driven by the test: the update succeeds or fails as told, the status
/// comes out required or not, and a required form stays on screen until the test answers it.
/// Callbacks run synchronously, from inside the call or the test's answer.
/// </summary>
public sealed class ScriptedConsent : IConsentService
{
    private Action<ConsentError?>? onDismissed;

    /// <summary>When set, the next updates call back with this error and leave the status as it was.</summary>
    public ConsentError? UpdateError { get; set; }

    /// <summary>Whether a successful update reports consent as required (a form to show).</summary>
    public bool Required { get; set; }

    /// <summary>When set, a required form fails to load: the dismissal callback gets this error at once.</summary>
    public ConsentError? FormLoadError { get; set; }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    public bool IsFormShown => onDismissed is not null;

    public int UpdateRequests { get; private set; }
    public int FormsShown { get; private set; }

    public void RequestConsentInfoUpdate(Action<ConsentError?> callback)
    {
        UpdateRequests++;
        if (UpdateError is { } error)
        {
            callback(error);
            return;
        }
        if (ConsentStatus != ConsentStatus.Obtained)
            ConsentStatus = Required ? ConsentStatus.Required : ConsentStatus.NotRequired;
        callback(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        if (ConsentStatus != ConsentStatus.Required)
        {
            onDismissed(null);
            return;
        }
        if (FormLoadError is { } error)
        {
            onDismissed(error);
            return;
        }
        if (IsFormShown) throw new InvalidOperationException("a consent form is already on screen");
        FormsShown++;
        this.onDismissed = onDismissed;
    }

    /// <summary>The player agrees on the form.</summary>
    public void Accept() => Close(ConsentStatus.Obtained, null);

    /// <summary>The player refuses on the form; an answer is still an obtained decision.</summary>
    public void Decline() => Close(ConsentStatus.Obtained, null);

    /// <summary>The form goes away with an error; consent stays required.</summary>
    public void FailDismiss(string message = "form dismissed with an error") =>
        Close(ConsentStatus.Required, new ConsentError(3, message));

    private void Close(ConsentStatus status, ConsentError? error)
    {
        var callback = onDismissed ?? throw new InvalidOperationException("no consent form is on screen");
        onDismissed = null;
        ConsentStatus = status;
        callback(error);
    }
}
