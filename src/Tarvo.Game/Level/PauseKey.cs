using Tarvo.Engine;

namespace Tarvo.Game.Level;

/// <summary>
/// The pause action (P, the gamepad's Select) pauses and resumes the level: it presses the pause
/// button, or the pause panel's resume button, whichever a click could reach now (nothing while
/// another panel covers them). Esc is also the back action, which presses the same buttons, so it
/// is left to the focus navigation.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public GameObject? pauseButton;
    public GameObject? resumeButton;

    public override void Update()
    {
        if (!PlayerActions.Pressed(PlayerAction.Pause) || PlayerActions.Pressed(PlayerAction.Back)) return;
        foreach (var target in new[] { resumeButton, pauseButton })
        {
            if (target is not { activeInHierarchy: true } || target.GetComponent<RectTransform>() is not { } rt) continue;
            if (target.GetComponent<Selectable>() is { } s && !s.IsInteractable()) continue;
            if (EventSystem.current.PressTargetAt(rt.screenCenter) != target) continue;
            EventSystem.current.Submit(target);
            return;
        }
    }
}
