using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// The completion camera: a rig set on the player's vehicle whose first child holds the camera,
/// placed where the driving camera was, turning about the vehicle's up axis. It turns while the
/// level holds its play at the goal: it is what the player watches then.
/// </summary>
public sealed class CamRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotSpeed = 50f;

    // Each showing starts from the driving camera's view of that moment.
    public override void OnEnable() => SetRotation();

    public void SetRotation() => Guard.Run(() =>
    {
        if (GuiManager.instance?.player is { } body)
            transform.SetPositionAndRotation(body.transform.position, body.transform.rotation);
        if (transform.childCount > 0 && GameManager.instance?.Cam is { } cam)
            transform.GetChild(0).SetPositionAndRotation(cam.transform.position, cam.transform.rotation);
    }, nameof(SetRotation));

    public override void Update()
    {
        Guard.Run(() => transform.Rotate(new System.Numerics.Vector3(0f, rotSpeed * Time.deltaTime, 0f)), nameof(CamRotation));
    }
}
