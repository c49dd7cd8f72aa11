using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// A control that counts while the pointer holds it: the pedals, the steer buttons, the handbrake.
/// The level hooks its own handlers on <see cref="onPress"/> and <see cref="onRelease"/>.
/// </summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public readonly SceneEvent onPress = new();
    public readonly SceneEvent onRelease = new();

    /// <summary>Drawn a little smaller and darker while held, so the press is seen under the finger.</summary>
    public float pressedScale = 0.92f;

    public bool interactable = true;

    public bool isHeld { get; private set; }

    /// <summary>1 while held, else 0: the pedal's travel.</summary>
    public float value => isHeld ? 1f : 0f;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || isHeld) return;
        isHeld = true;
        ShowPressed(true);
        onPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    // Hidden while held (a scheme switch, a panel on top): the finger is off the control.
    public override void OnDisable() => Release();

    private void Release()
    {
        if (!isHeld) return;
        isHeld = false;
        ShowPressed(false);
        onRelease.Invoke();
    }

    private Color restColor = Color.white;

    private void ShowPressed(bool pressed)
    {
        var s = pressed ? pressedScale : 1f;
        transform.localScale = new Vector3(s, s, 1f);
        if (GetComponent<Image>() is not { } img) return;
        if (pressed) restColor = img.color;
        img.color = pressed ? restColor * new Color(0.8f, 0.8f, 0.8f) : restColor;
    }
}
