using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// A level's cut-scene: its camera takes over from the driving camera, the vehicle stands still
/// and the SKIP control comes up (<see cref="AnimationTrigger"/>) until the clip's end event or
/// the player's skip gives everything back. <see cref="PlayCutScene"/> is the short kind that
/// ends by itself. The active level's controller is <see cref="Instance"/>.
/// </summary>
public sealed class AnimationControler : Behaviour
{
    public static AnimationControler? Instance;

    static AnimationControler() => StaticState.Register(nameof(AnimationControler), static () => Instance = null);

    /// <summary>The driving camera; the audio listener sits on its object or its parent.</summary>
    public Behaviour? vehicleCam;

    /// <summary>The cut-scene camera; its animation's default clip is the cut-scene's length.</summary>
    public GameObject? Camera_Anim;

    public GameObject? RoadBlock, CutSceneObjOff, CutSceneObjOn;

    public SceneEvent OnSkip = new(), EnterEvent = new();

    /// <summary>Seconds after <see cref="PlayCutScene"/> that <see cref="EnterEvent"/> fires.</summary>
    public const float EnterDelay = 0.5f;

    /// <summary>A cut-scene has the screen: from its start until its end or skip.</summary>
    public bool isPlaying { get; private set; }

    public override void OnEnable() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static GameManager? Gm => GameManager.instance;

    private static GuiManager? Gui => GuiManager.instance;

    private AudioListener? Listener => vehicleCam ? vehicleCam!.GetComponentInParent<AudioListener>() : null;

    private static void Body(bool kinematic)
    {
        if (Gui?.player is { } body) body.isKinematic = kinematic;
    }

    private void DrivingCamera(bool on, bool withListener)
    {
        if (vehicleCam) vehicleCam!.enabled = on;
        if (withListener && Listener is { } l) l.enabled = on;
    }

    public void PlayCutScene() => Guard.Run(() =>
    {
        isPlaying = true;
        Gm?.controlspanel?.SetActive(false);
        DrivingCamera(false, withListener: false);
        Camera_Anim?.SetActive(true);
        Invoke(nameof(AnimationEnd1), ClipSeconds(Camera_Anim));
        Invoke(nameof(FireEnterEvent), EnterDelay);
    }, nameof(PlayCutScene));

    public void FireEnterEvent() => Guard.Run(EnterEvent.Invoke, nameof(EnterEvent));

    public void AnimationEnd1() => Guard.Run(() =>
    {
        DrivingCamera(true, withListener: false);
        Camera_Anim?.SetActive(false);
        Gm?.controlspanel?.SetActive(true);
        isPlaying = false;
    }, nameof(AnimationEnd1));

    public void AnimationTrigger() => Guard.Run(() =>
    {
        isPlaying = true;
        Body(true);
        DrivingCamera(false, withListener: true);
        DashboardView.instance?.closeDashboard();
        Camera_Anim?.SetActive(true);
        Gui?.skip_panal?.SetActive(true);
        Gm?.uiElements.ElementAtOrDefault(0)?.SetActive(false);
    }, nameof(AnimationTrigger));

    public void AnimationEnd() => Guard.Run(() =>
    {
        Gm?.uiElements.ElementAtOrDefault(0)?.SetActive(true);
        Gm?.fadeIn?.SetActive(false);
        GiveBack();
    }, nameof(AnimationEnd));

    public void Skip() => Guard.Run(() =>
    {
        Gm?.uiElements.ElementAtOrDefault(0)?.SetActive(true);
        GiveBack();
        if (CutSceneObjOff && CutSceneObjOn)
        {
            CutSceneObjOff!.SetActive(false);
            CutSceneObjOn!.SetActive(true);
        }
        OnSkip.Invoke();
    }, nameof(Skip));

    /// <summary>The vehicle, the driving camera and its ears back; the road block up and the SKIP control down.</summary>
    private void GiveBack()
    {
        Body(false);
        DrivingCamera(true, withListener: true);
        Camera_Anim?.SetActive(false);
        RoadBlock?.SetActive(true);
        Gui?.skip_panal?.SetActive(false);
        isPlaying = false;
    }

    public void buspause() => Guard.Run(() =>
    {
        Body(true);
        Gm?.controlspanel?.SetActive(false);
    }, nameof(buspause));

    public void busStart() => Guard.Run(() =>
    {
        Body(false);
        Gm?.controlspanel?.SetActive(true);
    }, nameof(busStart));

    /// <summary>How long a cut-scene object runs: its animation's default clip, else its first tween, else 3 s.</summary>
    public static float ClipSeconds(GameObject? cut)
    {
        if (cut is null) return DefaultSeconds;
        if (cut.GetComponentInChildren<Animation>(includeInactive: true)?.defaultClip is { } clip) return clip.length;
        return cut.GetComponentInChildren<TweenAnimation>(includeInactive: true) is { } a ? a.delay + a.duration * Math.Max(1, a.loops) : DefaultSeconds;
    }

    public const float DefaultSeconds = 3f;
}
