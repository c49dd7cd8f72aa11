namespace Tarvo.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source. Directional lights shine along the object's forward; spots are head lights.</summary>
public sealed class Light : Behaviour, ISlotted
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float range = 10f;

    /// <summary>Full cone angle of a spot, in degrees.</summary>
    public float spotAngle = 30f;

    int ISlotted.Slot { get; set; } = -1;

    public override void OnEnable() => RenderWorld.lights.Add(this);

    public override void OnDisable() => RenderWorld.lights.Remove(this);
}
