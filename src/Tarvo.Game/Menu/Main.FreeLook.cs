using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;

namespace Tarvo.Game.Menu;

// The garage's free look: the orbit camera on Rotator, and the way back to the garage.
public sealed partial class Main
{
    /// <summary>Carries the orbit camera; active while the player looks around the vehicle.</summary>
    public GameObject? Rotator;

    /// <summary>The menu camera's own pose, where the free look's reset puts it back.</summary>
    public Quaternion stratRot;

    public Vector3 stratPos;

    /// <summary>The free look's own controls: its hint and the way back.</summary>
    public GameObject? freeLookBar;

    /// <summary>The first call hides the garage and the top bar and lets the camera be dragged; the second restores them.</summary>
    public void CameraRotation_Function() => Guard.Run(() =>
    {
        var a = IsActive(Rotator);
        if (Rotator!.GetComponent<CameraRotator>() is { } rotator)
        {
            // Back to the garage: the menu camera returns to its own pose.
            if (a) rotator.ResetCam();
            rotator.enabled = !a;
        }
        Rotator.SetActive(!a);
        SetShown(freeLookBar, !a);
        SetShown(carPanel, a);
        SetShown(coinsPanel, a);
    }, nameof(CameraRotation_Function));
}
