using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Lives on the vehicle object and holds its stunt camera, inactive until a ramp asks for it. When
/// shown, the camera stands off to the side and ahead of the vehicle and watches it fly past; it
/// takes over the screen (it is tagged as the main camera, deeper than the others) until hidden.
/// </summary>
public sealed class StuntCameraSlot : Behaviour
{
    public GameObject? stuntCamera;

    /// <summary>Where the camera is put, in the vehicle's frame when it is shown (right, up, forward).</summary>
    public Vector3 standOff = new(6f, 2.5f, 10f);

    public float depth = 10f;

    public bool isShowing => stuntCamera is { activeSelf: true };

    /// <summary>Makes the slot's camera object if the vehicle was built without one.</summary>
    public override void Awake()
    {
        if (stuntCamera is not null) return;
        stuntCamera = new GameObject("StuntCamera") { tag = "MainCamera" };
        stuntCamera.AddComponent<Camera>();
        stuntCamera.SetActive(false);
    }

    /// <summary>Shows the stunt view; with a positive time it goes away by itself after that much game time.</summary>
    public void Show(float seconds = 0f)
    {
        if (stuntCamera is null) return;
        CancelInvoke(nameof(Hide));
        var t = transform;
        var at = t.position + t.right * standOff.X + Vector3.UnitY * standOff.Y + t.forward * standOff.Z;
        stuntCamera.transform.position = at;
        stuntCamera.transform.LookAt(t.position);
        if (stuntCamera.GetComponent<Camera>() is { } cam) cam.depth = depth;
        var watcher = stuntCamera.GetComponent<StuntCamera>() ?? stuntCamera.AddComponent<StuntCamera>();
        watcher.target = t;
        stuntCamera.SetActive(true);
        if (seconds > 0f) Invoke(nameof(Hide), seconds);
    }

    public void Hide()
    {
        CancelInvoke(nameof(Hide));
        stuntCamera?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (stuntCamera is not null) Destroy(stuntCamera);
    }
}
