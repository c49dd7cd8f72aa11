using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvo.Engine;
using Tarvo.Platform.Ads;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Consent;

/// <summary>How the desktop consent component decides whether to ask (--consent).</summary>
public enum ConsentMode
{
    /// <summary>Ask on the first launch of an installation, then not again once answered.</summary>
    Auto,
    /// <summary>Ask on every launch.</summary>
    Required,
    /// <summary>Never ask.</summary>
    NotRequired,
    /// <summary>The consent information update fails.</summary>
    Error,
}

/// <summary>
/// The consent component of the desktop build: a privacy form drawn on <see cref="DesktopOverlay"/>
/// with Accept and Decline. The answer and its time are kept in consent.json in the data folder,
/// the component's own file (the game's saved keys never hold it). A damaged file counts as no answer.
/// The form's buttons are plain UI, so they work while the game's time scale is 0.
/// </summary>
public sealed class DesktopConsent : IConsentService
{
    public const string FileName = "consent.json";
    public const string FormName = "ConsentForm";

    public static readonly Color PanelColor = new(0.96f, 0.95f, 0.9f);

    public const string PrivacyText =
        "Tarvo shows ads to stay free. With your consent, the ads you see can be personalised " +
        "using information about how you play. If you decline, you still see ads, but they are " +
        "not personalised. You can play either way.";

    private readonly ConsentMode mode;
    private GameObject? form;
    private Action<ConsentError?>? onDismissed;

    public DesktopConsent(string dataDir, ConsentMode mode = ConsentMode.Auto)
    {
        FilePath = Path.Combine(dataDir, FileName);
        this.mode = mode;
    }

    public string FilePath { get; }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    public bool IsFormShown => form is not null && form;

    /// <summary>The form on screen, if any.</summary>
    public GameObject? Form => IsFormShown ? form : null;

    public void RequestConsentInfoUpdate(Action<ConsentError?> callback)
    {
        switch (mode)
        {
            case ConsentMode.Error:
                callback(new ConsentError(2, "Consent information could not be updated."));
                return;
            case ConsentMode.Required:
                ConsentStatus = ConsentStatus.Required;
                break;
            case ConsentMode.NotRequired:
                ConsentStatus = ConsentStatus.NotRequired;
                break;
            default:
                ConsentStatus = ReadAnswer() is null ? ConsentStatus.Required : ConsentStatus.NotRequired;
                break;
        }
        callback(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        if (ConsentStatus == ConsentStatus.Unknown)
        {
            onDismissed(new ConsentError(3, "Consent information has not been updated."));
            return;
        }
        if (ConsentStatus != ConsentStatus.Required)
        {
            onDismissed(null);
            return;
        }
        if (IsFormShown)
        {
            onDismissed(new ConsentError(4, "The consent form is already shown."));
            return;
        }
        this.onDismissed = onDismissed;
        form = BuildForm();
    }

    /// <summary>The stored answer, or null when there is none or the file is damaged.</summary>
    public StoredAnswer? ReadAnswer()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            var root = doc.RootElement;
            var answer = root.GetProperty("answer").GetString();
            var time = root.GetProperty("time").GetString();
            if (answer is not ("accepted" or "declined") || time is null
                || !DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
                throw new InvalidDataException("no answer and time in it");
            return new StoredAnswer(answer == "accepted", when);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Debug.Log($"consent: {FilePath} is damaged or unreadable ({e.Message}); asking again");
            return null;
        }
    }

    public sealed record StoredAnswer(bool Accepted, DateTimeOffset Time);

    private void Answer(bool accepted)
    {
        if (!IsFormShown) return;
        Object.Destroy(form);
        form = null;
        ConsentStatus = ConsentStatus.Obtained;
        var error = Save(accepted);
        var dismissed = onDismissed;
        onDismissed = null;
        dismissed?.Invoke(error);
    }

    private ConsentError? Save(bool accepted)
    {
        var now = new DateTimeOffset(Device.Now);
        var json = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["answer"] = accepted ? "accepted" : "declined",
            ["time"] = now.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
        }, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        try
        {
            // Written aside and moved over, so a crash mid-write leaves the old answer or the new one.
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, json + "\n");
            File.Move(temp, FilePath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"consent: cannot save the answer to {FilePath}: {e.Message}");
            return new ConsentError(5, "The answer could not be saved.");
        }
    }

    private GameObject BuildForm()
    {
        var ink = new Color(0.12f, 0.12f, 0.14f);
        var backdrop = DesktopOverlay.Node.Panel(FormName, new Color(0f, 0f, 0f, 0.72f));
        backdrop.Image("Panel", PanelColor).Size(760f, 430f).Rounded(18f).Child(p =>
        {
            p.Text("Title", "Your privacy", 40, color: ink).Anchor(UiAnchor.StretchTop).At(0f, -24f).Size(-60f, 56f);
            p.Text("Body", PrivacyText, 24, TextAnchor.UpperLeft, ink).Inset(48f, 100f, 48f, 130f);
            p.Button("Decline", "Decline", new Color(0.45f, 0.47f, 0.52f), () => Answer(false))
                .Anchor(UiAnchor.Bottom).At(-150f, 36f).Size(240f, 72f);
            p.Button("Accept", "Accept", new Color(0.1f, 0.55f, 0.25f), () => Answer(true))
                .Anchor(UiAnchor.Bottom).At(150f, 36f).Size(240f, 72f);
        });
        return backdrop.gameObject;
    }
}
