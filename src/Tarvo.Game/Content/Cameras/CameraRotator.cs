using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>
/// The orbit camera of the garage's free look: dragging with the mouse (or a finger) turns the
/// camera around its target; the pitch is clamped, the yaw is free, and the turn is smoothed.
/// The steer and pedal actions (arrows, A/D and W/S, the gamepad's stick) turn it too, for a
/// player without a mouse. Everything stands still while the game's global hold is set.
/// </summary>
public sealed class CameraRotator : Behaviour
{
    public enum RotateMethod
    {
        Mouse = 0,
        Touch = 1,
    }

    /// <summary>Pixels of pointer movement per unit of the mouse's movement.</summary>
    public const float PixelsPerMouseUnit = 10f;

    /// <summary>Degrees per second the steer actions turn the yaw, and the pedal actions the pitch.</summary>
    public const float KeyYawSpeed = 90f, KeyPitchSpeed = 30f;

    public Camera? mainCamera;
    public Transform? target;
    public GameObject?[] dummyCamera = [];
    public RotateMethod rotateMethod = RotateMethod.Mouse;
    public float mouseRotateSpeed = 0.8f, touchRotateSpeed = 17.5f, slerpValue = 0.25f;
    public float offsetx = 30f, offsety = 30f, xRotOffset = 5f, yRotOffset = 40f;
    public float minXRotAngle = 5f, maxXRotAngle = 20f;
    public Vector2 swipeDirection;
    public float rotX, rotY;
    public Quaternion cameraRot;
    public float distanceBetweenCameraAndTarget;
    public bool doLerp;
    public Quaternion stratRot;
    public Vector3 stratPos;
    public Touch touch;

    private Vector2 lastPointer;
    private bool pointerSeen, dragging;

    public override void Awake()
    {
        mainCamera ??= Camera.main;
        if (mainCamera is null) return;
        stratRot = mainCamera.transform.rotation;
        stratPos = mainCamera.transform.position;
    }

    public override void Start()
    {
        cameraRot = MathUtil.FromEuler(15f, 40f, 0f);
        if (mainCamera is not null && target is not null)
            distanceBetweenCameraAndTarget = Vector3.Distance(mainCamera.transform.position, target.position);
        doLerp = true;
    }

    public override void OnEnable() => pointerSeen = dragging = false;

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess) return;
        if (rotateMethod == RotateMethod.Mouse) MouseInput();
        else TouchInput();
    }

    private void MouseInput()
    {
        var pointer = Input.mousePosition;
        var delta = pointerSeen ? pointer - lastPointer : Vector2.Zero;
        lastPointer = pointer;
        pointerSeen = true;
        // A drag that begins on a control (the way back, the hint) is the control's, not the camera's.
        if (Input.GetMouseButtonDown(0)) dragging = !EventSystem.current.IsPointerOverGameObject();
        else if (!Input.GetMouseButton(0)) dragging = false;
        if (dragging)
        {
            // Screen y grows downward: dragging up looks down over the target, as a mouse's y axis does.
            rotX -= -delta.Y / PixelsPerMouseUnit * mouseRotateSpeed;
            rotY += delta.X / PixelsPerMouseUnit * mouseRotateSpeed;
        }
        var dt = Time.deltaTime;
        // Right turns the view as a drag to the right does; up lifts the camera over the target.
        rotY += (PlayerActions.Value(PlayerAction.SteerRight) - PlayerActions.Value(PlayerAction.SteerLeft)) * KeyYawSpeed * dt;
        rotX += (PlayerActions.Value(PlayerAction.Throttle) - PlayerActions.Value(PlayerAction.Brake)) * KeyPitchSpeed * dt;
        rotX = Math.Clamp(rotX, minXRotAngle, maxXRotAngle);
    }

    private void TouchInput()
    {
        // Only the first finger steers; a second one in the same frame is not read.
        if (Input.touchCount < 1) return;
        touch = Input.GetTouch(0);
        if (touch.phase != TouchPhase.Moved) return;
        swipeDirection -= new Vector2(touch.deltaPosition.X, -touch.deltaPosition.Y) * Time.deltaTime * touchRotateSpeed;
        swipeDirection.Y = Math.Clamp(swipeDirection.Y, minXRotAngle, maxXRotAngle);
    }

    public override void LateUpdate()
    {
        if (Ads_Manager.stopAllProcess || mainCamera is null || target is null) return;
        var wanted = rotateMethod == RotateMethod.Touch
            ? MathUtil.FromEuler(swipeDirection.Y + offsety, offsetx - swipeDirection.X, 0f)
            : MathUtil.FromEuler(rotX + xRotOffset, rotY + yRotOffset, 0f);
        // A fixed share per frame, as the turn has always been smoothed.
        cameraRot = Quaternion.Slerp(cameraRot, wanted, slerpValue);
        var cam = mainCamera.transform;
        if (doLerp) cam.position = target.position + Vector3.Transform(new Vector3(0f, 0f, -distanceBetweenCameraAndTarget), cameraRot);
        cam.LookAt(target);
    }

    /// <summary>Back to the menu's own camera pose, the input forgotten.</summary>
    public void ResetCam() => Guard.Run(() =>
    {
        cameraRot = MathUtil.FromEuler(15f, 40f, 0f);
        rotX = rotY = 0f;
        swipeDirection = Vector2.Zero;
        if (mainCamera is null || Menu.Main.instance is not { } m) return;
        mainCamera.transform.rotation = m.stratRot;
        mainCamera.transform.position = m.stratPos;
    }, nameof(ResetCam));

    public void DoLerp() => doLerp = true;

    public void SetCamPos()
    {
        mainCamera ??= Camera.main;
        if (mainCamera is not null) mainCamera.transform.position = new Vector3(0f, 0f, -distanceBetweenCameraAndTarget);
    }

    /// <summary>Takes the camera of the last active candidate; none active keeps the camera.</summary>
    public void CameraSetting_Function()
    {
        foreach (var d in dummyCamera)
            if (d is { activeInHierarchy: true } && d.GetComponent<Camera>() is { } c) mainCamera = c;
    }
}
