namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Stands in for the phone's gyroscope on the desktop: the keyboard's left and right or a gamepad
/// stick tilt an imagined device, which leans over at a hand's pace and comes back level when let go.
/// </summary>
public sealed class TiltSensor
{
    /// <summary>Lean in degrees that gives full lock.</summary>
    public float maxRoll = 30f;

    /// <summary>Degrees per second the device leans toward the asked tilt.</summary>
    public float speed = 120f;

    /// <summary>Lean in degrees, right positive.</summary>
    public float roll { get; private set; }

    public float steer => maxRoll > 0f ? Math.Clamp(roll / maxRoll, -1f, 1f) : 0f;

    /// <summary>Leans toward <paramref name="lean"/> (-1 full left .. 1 full right) for dt seconds.</summary>
    public void Tick(float lean, float dt)
    {
        var goal = Math.Clamp(lean, -1f, 1f) * maxRoll;
        var step = speed * dt;
        roll = MathF.Abs(goal - roll) <= step ? goal : roll + MathF.Sign(goal - roll) * step;
    }

    public void Level() => roll = 0f;
}
