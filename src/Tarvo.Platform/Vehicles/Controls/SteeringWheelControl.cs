using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The on-screen steering wheel: grabbed with the pointer it turns with the pointer's angle about
/// its centre; let go it springs back to straight. Clockwise on screen steers right.
/// </summary>
public sealed class SteeringWheelControl : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Lock to lock is twice this, in degrees of wheel turn.</summary>
    public float maxAngle = 180f;

    /// <summary>Degrees per second the released wheel turns back toward straight.</summary>
    public float returnSpeed = 420f;

    /// <summary>Turn in degrees, clockwise on screen positive.</summary>
    public float angle { get; private set; }

    public bool isGrabbed { get; private set; }

    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float steer => maxAngle > 0f ? Math.Clamp(angle / maxAngle, -1f, 1f) : 0f;

    private float lastPointerAngle;

    public void OnPointerDown(PointerEventData eventData)
    {
        isGrabbed = true;
        lastPointerAngle = PointerAngle(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData) => isGrabbed = false;

    public override void OnDisable()
    {
        isGrabbed = false;
        angle = 0f;
        Show();
    }

    public override void Update()
    {
        if (VehiclePackage.IsHeld()) return;
        if (isGrabbed)
        {
            // Follow the pointer each frame (no drag threshold), summing small steps so a turn past
            // the bottom of the wheel does not jump by a whole circle.
            var a = PointerAngle(Input.mousePosition);
            angle = Math.Clamp(angle + MathUtil.DeltaAngle(lastPointerAngle, a), -maxAngle, maxAngle);
            lastPointerAngle = a;
        }
        else if (angle != 0f)
        {
            angle = MathUtil.MoveTowards(angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        }
        Show();
    }

    /// <summary>The pointer's angle about the wheel's centre, screen y down, so clockwise grows it.</summary>
    private float PointerAngle(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        var c = rt is null ? screen : rt.screenCenter;
        var d = screen - c;
        return d.LengthSquared() < 1e-4f ? lastPointerAngle : MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }

    // A positive z angle turns counter-clockwise on screen.
    private void Show() => transform.localRotation = MathUtil.FromEuler(0f, 0f, -angle);
}
