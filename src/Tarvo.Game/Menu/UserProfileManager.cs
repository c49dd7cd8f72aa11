using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

/// <summary>
/// The driver profiles of the menu: profile 0 is always unlocked, the others take one video
/// each; the selected one's picture and name are shown on the menu's profile card.
/// </summary>
public sealed class UserProfileManager : Behaviour
{
    public const float ButtonCoolDownSeconds = 3f;

    public static UserProfileManager? instance;

    static UserProfileManager() => StaticState.Register(nameof(UserProfileManager), () => instance = null);

    /// <summary>One button per profile; children: 0 picture, 1 name, 2 lock, 3 selection tick.</summary>
    public GameObject?[] profileSelectionBtns = [];

    public Image? selectedProfileImage;
    public Text? selectedProfileText;

    /// <summary>The off-road progress, filled from the levels completed.</summary>
    public Image? progressBar;

    /// <summary>The locked profile whose video is pending.</summary>
    public int indexClickedForVideo;

    public override void Start()
    {
        Guard.Run(() =>
        {
            instance = this;
            SaveStore.SetInt(SaveKeys.Profile(0), 1);
            GetProfilesStates();
            if (progressBar is not null)
                progressBar.fillAmount = Math.Clamp(SaveStore.GetInt(SaveKeys.LevelPlayedMode1) / (float)Main.totalLevelmode1, 0f, 1f);
        }, nameof(Start));
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Locks and ticks of every profile, and the selected one on the card; a stored selection outside the profiles leaves the card as it was.</summary>
    public void GetProfilesStates()
    {
        try
        {
            var selected = SaveStore.GetInt(SaveKeys.SelectedProf);
            for (var i = 0; i < profileSelectionBtns.Length; i++)
            {
                var b = profileSelectionBtns[i]!.transform;
                if (SaveStore.GetInt(SaveKeys.Profile(i)) == 1)
                {
                    b.GetChild(2).gameObject.SetActive(false);
                    b.GetChild(3).gameObject.SetActive(false);
                    if (i != selected) continue;
                    b.GetChild(3).gameObject.SetActive(true);
                    if (selectedProfileImage is not null) selectedProfileImage.sprite = b.GetChild(0).GetComponent<Image>()!.sprite;
                    if (selectedProfileText is not null) selectedProfileText.text = b.GetChild(1).GetComponent<Text>()!.text;
                }
                else
                {
                    b.GetChild(3).gameObject.SetActive(false);
                    b.GetChild(2).gameObject.SetActive(true);
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(GetProfilesStates));
        }
    }

    public void ProfileSelectionBtnCLicked(int profile) => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.Profile(profile)) == 1) SelectProfile(profile);
        else
        {
            indexClickedForVideo = profile;
            RequestRewardVideo();
        }
    }, nameof(ProfileSelectionBtnCLicked));

    public void SelectProfile(int profile) => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.SelectedProf, profile);
        GetProfilesStates();
    }, nameof(SelectProfile));

    public void UnlockProfile(int profile) => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.Profile(profile), 1);
        SelectProfile(profile);
    }, nameof(UnlockProfile));

    /// <summary>As the licences do: offline the not-available notice, otherwise the confirmation whose watch control starts the video.</summary>
    public void RequestRewardVideo() => Guard.Run(() =>
    {
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } clicked) DisableBtn(clicked);
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            Main.instance?.ShowAdsNotAvailable();
            return;
        }
        if (Ads_Manager.Instance is { } ads && ads) ads.rewardVideoFor = REWARDVIDEOWATHCFOR.userProfileUnlock;
        ShowConfirmation();
    }, nameof(RequestRewardVideo));

    public void ShowConfirmation() => Guard.Run(() =>
    {
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowVideoConfirmationPanel();
    }, nameof(ShowConfirmation));

    public void RewardVideoCompleted() => Guard.Run(() =>
    {
        UnlockProfile(indexClickedForVideo);
        Main.CloseVideoConfirmation();
    }, nameof(RewardVideoCompleted));

    /// <summary>No control calls it: every profile unlocked, the selection kept.</summary>
    public void unlockAllProfiles() => Guard.Run(() =>
    {
        SaveStore.Batch(() =>
        {
            for (var i = 1; i <= 4; i++) SaveStore.SetInt(SaveKeys.Profile(i), 1);
        });
        foreach (var b in profileSelectionBtns)
        {
            b!.transform.GetChild(2).gameObject.SetActive(false);
            b.transform.GetChild(3).gameObject.SetActive(false);
        }
        profileSelectionBtns[SaveStore.GetInt(SaveKeys.SelectedProf)]!.transform.GetChild(3).gameObject.SetActive(true);
    }, nameof(unlockAllProfiles));

    public void DisableBtn(Button button) => Guard.Run(() =>
    {
        button.interactable = false;
        StartCoroutine(EnableBtn(button));
    }, nameof(DisableBtn));

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button) button.interactable = true;
    }
}
