using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// Tells the player, once per cause, that progress is not reaching the disk (a full disk, a
/// read-only or locked save file). A small strip over every screen, menus and levels alike,
/// that lets clicks through and goes by itself.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string ObjectName = "SaveProblemNotice";
    public const string Prefix = "PROGRESS CANNOT BE SAVED: ";
    public const float ShowSeconds = 8f;

    /// <summary>Above every game screen and the ads' own canvas.</summary>
    public const int CanvasSortingOrder = 30000;

    public GameObject? strip;
    public Text? label;

    private string? shownFor;
    private float hideAt;

    /// <summary>Makes the notice's object once per process; it survives scene loads.</summary>
    public static SaveProblemNotice Install()
    {
        var existing = GameObject.Find(ObjectName);
        if (existing?.GetComponent<SaveProblemNotice>() is { } found) return found;

        var root = new GameObject(ObjectName);
        var notice = root.AddComponent<SaveProblemNotice>();
        var ui = UiBuilder.Canvas("SaveProblemCanvas", CanvasSortingOrder, root.transform);
        ui.Image("Strip", new Color(0.45f, 0.06f, 0.05f, 0.92f))
            .Anchor(UiAnchor.Top).At(0f, -190f).Size(820f, 44f).Rounded(12f).Raycast(false)
            .Outline(new Color(1f, 0.82f, 0.3f), 2f)
            .Child(n => n.Text("Text", Prefix, 22).Inset(14f, 4f, 14f, 4f).Raycast(false))
            .Active(false).Out(out var strip);
        notice.strip = strip;
        notice.label = strip.transform.Find("Text")?.gameObject.GetComponent<Text>();
        DontDestroyOnLoad(root);
        return notice;
    }

    public override void Update()
    {
        var problem = SaveStore.Problem;
        if (problem is not null && !string.Equals(problem, shownFor, StringComparison.Ordinal))
        {
            shownFor = problem;
            if (label) label!.text = Prefix + problem;
            strip?.SetActive(true);
            hideAt = Time.unscaledTime + ShowSeconds;
        }
        if (strip is { activeSelf: true } && Time.unscaledTime >= hideAt) strip.SetActive(false);
    }
}
