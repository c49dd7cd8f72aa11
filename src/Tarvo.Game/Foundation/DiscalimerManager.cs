using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The shared acknowledgement panel (closes itself 3 s after the latest acknowledgement) and the
/// video confirmation panel. While either is up the large banner stands beside it; in the menu,
/// closing it brings the menu's own small banner back.
/// </summary>
public sealed class DiscalimerManager : Behaviour
{
    public const float AutoCloseSeconds = 3f;

    public static DiscalimerManager? instance;

    static DiscalimerManager() => StaticState.Register(nameof(DiscalimerManager), () => instance = null);

    /// <summary>Its first child's first child is the message label.</summary>
    public GameObject? VideoConfirmationPanel;

    /// <summary>The confirmation panel's close control, with a tween restarted on every open.</summary>
    public GameObject? closebtn;

    /// <summary>First child holds the layouts: 0 reward (label is its child 2), 1 message (label is its child 1).</summary>
    public GameObject? greetingPanleGemsAndGold;

    public Image? greetingDisplayImag;

    /// <summary>0 gold, 1 gems, 4 gold and gems, 5 new vehicle, 6 customization items.</summary>
    public Sprite?[] greetingDisplaySprite = Array.Empty<Sprite?>();

    public override void Start() => instance = this;

    /// <summary><paramref name="invIndex"/> is accepted for the callers' convenience and not used.</summary>
    public void ShowAcknoledgePanel(string textToshow, string itemType, int invIndex, int goldAmount, int gemsAmount)
    {
        Guard.Run(() => OpenAcknowledgement(AcknowledgeLook.For(itemType, textToshow, goldAmount, gemsAmount)), nameof(OpenAcknowledgement));
        Guard.Run(RestartAutoClose, nameof(RestartAutoClose));
        Guard.Run(BannersBesideAcknowledgement, nameof(ShowAcknoledgePanel));
    }

    public void DisableAcknoledgePanel() => Guard.Run(() =>
    {
        // A control may close it early; the pending auto-close must not restore banners later.
        CancelInvoke(nameof(DisableAcknoledgePanel));
        greetingPanleGemsAndGold!.SetActive(false);
        RestoreMenuBanners();
    }, nameof(DisableAcknoledgePanel));

    public void ShowVideoConfirmationPanel(string SSS) => Guard.Run(() => OpenVideoConfirmation(SSS), nameof(ShowVideoConfirmationPanel));

    /// <summary>Opens with the message the scene gave the panel.</summary>
    public void ShowVideoConfirmationPanel() => Guard.Run(() => OpenVideoConfirmation(null), nameof(ShowVideoConfirmationPanel));

    public void HideVodeoConfirmationPanel() => Guard.Run(() =>
    {
        VideoConfirmationPanel!.SetActive(false);
        RestoreMenuBanners();
    }, nameof(HideVodeoConfirmationPanel));

    /// <summary>The acknowledgement's label as the player reads it now.</summary>
    public string? AcknowledgementLabel
    {
        get
        {
            var layouts = greetingPanleGemsAndGold?.transform.GetChild(0);
            if (layouts is null) return null;
            var reward = layouts.GetChild(0).gameObject;
            return reward.activeSelf ? LabelOf(reward, 2)?.text : LabelOf(layouts.GetChild(1).gameObject, 1)?.text;
        }
    }

    private void OpenAcknowledgement(AcknowledgeLook look)
    {
        var picture = greetingDisplayImag!;
        picture.color = Color.white;
        picture.transform.localScale = System.Numerics.Vector3.One;
        if (look.picture < greetingDisplaySprite.Length) picture.sprite = greetingDisplaySprite[look.picture];

        var layouts = greetingPanleGemsAndGold!.transform.GetChild(0);
        var reward = layouts.GetChild(0).gameObject;
        var message = layouts.GetChild(1).gameObject;
        reward.SetActive(look.rewardLayout);
        message.SetActive(!look.rewardLayout);
        greetingPanleGemsAndGold.SetActive(true);
        var label = look.rewardLayout ? LabelOf(reward, 2) : LabelOf(message, 1);
        label!.text = look.label;
    }

    private void RestartAutoClose()
    {
        CancelInvoke(nameof(DisableAcknoledgePanel));
        Invoke(nameof(DisableAcknoledgePanel), AutoCloseSeconds);
        // A reward from a confirmed video replaces the confirmation with the acknowledgement.
        VideoConfirmationPanel?.SetActive(false);
    }

    private static void BannersBesideAcknowledgement()
    {
        if (NoticeBanners.Current() is not { } banners) return;
        banners.ShowLargeBanner();
        banners.ShowSmallBannerTR();
        HideMenuSmallBanner(banners);
    }

    private void OpenVideoConfirmation(string? message)
    {
        var panel = VideoConfirmationPanel!;
        panel.SetActive(true);
        if (message is not null) LabelOf(panel.transform.GetChild(0).gameObject, 0)!.text = message;
        closebtn?.GetComponent<TweenAnimation>()?.DORestart();
        if (NoticeBanners.Current() is not { } banners) return;
        banners.ShowLargeBanner();
        HideMenuSmallBanner(banners);
    }

    /// <summary>In the menu the notice's large banner takes the place of the menu's small one.</summary>
    private static void HideMenuSmallBanner(INoticeBanners banners)
    {
        if (!MenuPanels.InMenu) return;
        if (MenuPanels.LevelChoiceOpen) banners.HideSmallBannerTM();
        else banners.HideSmallBannerBL();
    }

    /// <summary>Only the menu's banners are put back here; a level's offer panel restores its own.</summary>
    private static void RestoreMenuBanners()
    {
        if (!MenuPanels.InMenu || NoticeBanners.Current() is not { } banners) return;
        banners.HideSmallBannerTR();
        if (MenuPanels.LargeBannerPanelOpen) return;
        banners.HideLargeBanner();
        if (MenuPanels.LevelChoiceOpen) banners.ShowSmallBannerTM();
        else banners.ShowSmallBannerBL();
    }

    private static Text? LabelOf(GameObject layout, int childIndex) =>
        layout.transform.GetChild(childIndex).GetComponent<Text>();
}
