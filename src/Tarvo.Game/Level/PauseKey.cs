using Tarvo.Engine;

namespace Tarvo.Game.Level;

/// <summary>
/// The pause action (P, the gamepad's Select) pauses and resumes the level: it presses the pause
/// button, or the pause panel's resume button, whichever a click could reach now (nothing while
/// another panel covers them). Esc is also the back action, which presses the same buttons, so it
/// is left to the focus navigation. The settings action (O, the right stick's click) presses the
/// gear the same way.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public GameObject? pauseButton;
    public GameObject? resumeButton;
    public GameObject? settingsButton;

    public override void Update()
    {
        if (PlayerActions.Pressed(PlayerAction.Settings) && PressReachable(settingsButton)) return;
        if (!PlayerActions.Pressed(PlayerAction.Pause) || PlayerActions.Pressed(PlayerAction.Back)) return;
        if (!PressReachable(resumeButton)) PressReachable(pauseButton);
    }

    /// <summary>Presses the button as a click on its centre would, if a click could reach it now.</summary>
    private static bool PressReachable(GameObject? target)
    {
        if (target is not { activeInHierarchy: true } || target.GetComponent<RectTransform>() is not { } rt) return false;
        if (target.GetComponent<Selectable>() is { } s && !s.IsInteractable()) return false;
        if (EventSystem.current.PressTargetAt(rt.screenCenter) != target) return false;
        EventSystem.current.Submit(target);
        return true;
    }
}
