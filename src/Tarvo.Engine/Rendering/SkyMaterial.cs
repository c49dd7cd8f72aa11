namespace Tarvo.Engine;

/// <summary>
/// The sky: a gradient from the horizon colour up to the top colour, times tint and exposure,
/// turned about the vertical by rotation. Time of day is shown by changing exposure and rotation.
/// </summary>
public sealed class SkyMaterial
{
    private readonly Dictionary<string, float> floats = new();

    public string name = "Sky";
    public Color tint = Color.white;
    public Color topColor = new(0.25f, 0.45f, 0.85f);
    public Color horizonColor = new(0.75f, 0.84f, 0.93f);

    /// <summary>Below the horizon (seen from hills and in the distance).</summary>
    public Color groundColor = new(0.38f, 0.36f, 0.33f);

    public float exposure = 1f;

    /// <summary>Degrees about the vertical.</summary>
    public float rotation;

    public void SetFloat(string property, float value)
    {
        switch (property)
        {
            case "_Exposure": exposure = value; break;
            case "_Rotation": rotation = value; break;
            default: floats[property] = value; break;
        }
    }

    public float GetFloat(string property) => property switch
    {
        "_Exposure" => exposure,
        "_Rotation" => rotation,
        _ => floats.TryGetValue(property, out var v) ? v : 0f,
    };

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Tint": tint = value; break;
            case "_SkyTint" or "_TopColor": topColor = value; break;
            case "_HorizonColor": horizonColor = value; break;
            case "_GroundColor": groundColor = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Tint" => tint,
        "_SkyTint" or "_TopColor" => topColor,
        "_HorizonColor" => horizonColor,
        "_GroundColor" => groundColor,
        _ => Color.clear,
    };
}
