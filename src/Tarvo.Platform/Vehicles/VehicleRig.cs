using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>The measures of a four-wheeled body, metres. The root sits on the ground between the wheels.</summary>
public sealed record VehicleShape
{
    public float length = 4.2f;
    public float width = 1.8f;

    /// <summary>Height of the body box's bottom above the ground at rest.</summary>
    public float clearance = 0.3f;

    /// <summary>Height of the body box (the chassis; a cabin may sit on top).</summary>
    public float bodyHeight = 0.8f;

    public float wheelRadius = 0.34f;
    public float wheelbase = 2.6f;

    /// <summary>Distance between the left and right wheel centres.</summary>
    public float track = 1.55f;

    /// <summary>Offset of the axles' midpoint along the nose (positive: toward the front).</summary>
    public float axleOffset;
}

/// <summary>
/// Builds the physical part of a vehicle: rigidbody, a chassis box collider, the controller and
/// four raycast wheels (front pair steered, all driven, rear pair on the handbrake). Models add
/// their drawn parts on top; tests use it bare.
/// </summary>
public static class VehicleRig
{
    public static VehicleController Create(string name, VehicleTuning tuning, VehicleShape shape, Vector3 position = default,
        Quaternion? rotation = null)
    {
        var root = new GameObject(name);
        root.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var chassis = new GameObject("Chassis", root.transform);
        var box = chassis.AddComponent<BoxCollider>();
        box.size = new Vector3(shape.width, shape.bodyHeight, shape.length);
        chassis.transform.localPosition = new Vector3(0f, shape.clearance + shape.bodyHeight * 0.5f, 0f);

        var rb = root.AddComponent<Rigidbody>();
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
        var controller = root.AddComponent<VehicleController>();
        controller.tuning = tuning;
        AddWheels(controller, shape);
        controller.ApplyTuning();
        return controller;
    }

    /// <summary>Front-left, front-right, rear-left, rear-right.</summary>
    public static void AddWheels(VehicleController controller, VehicleShape shape)
    {
        var t = controller.tuning;
        var y = shape.wheelRadius + t.suspensionTravel * 0.7f;
        var x = shape.track * 0.5f;
        var front = shape.axleOffset + shape.wheelbase * 0.5f;
        var rear = shape.axleOffset - shape.wheelbase * 0.5f;
        controller.wheels.Clear();
        controller.wheels.Add(new VehicleWheel(new Vector3(-x, y, front), shape.wheelRadius, steered: true, driven: true, handbrake: false));
        controller.wheels.Add(new VehicleWheel(new Vector3(x, y, front), shape.wheelRadius, steered: true, driven: true, handbrake: false));
        controller.wheels.Add(new VehicleWheel(new Vector3(-x, y, rear), shape.wheelRadius, steered: false, driven: true, handbrake: true));
        controller.wheels.Add(new VehicleWheel(new Vector3(x, y, rear), shape.wheelRadius, steered: false, driven: true, handbrake: true));
    }
}
