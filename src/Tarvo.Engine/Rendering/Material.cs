using System.Numerics;

namespace Tarvo.Engine;

/// <summary>How a surface looks: colour, texture, emission, transparency, plus a bag of named values.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();

    public Material() { }

    public Material(Color color) => this.color = color;

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        emissionColor = source.emissionColor;
        transparent = source.transparent;
        unlit = source.unlit;
        doubleSided = source.doubleSided;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string name = "Material";
    public Color color = Color.white;
    public Sprite? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;

    /// <summary>Added to the lit colour; glows in the dark (lamps, brake lights).</summary>
    public Color emissionColor = Color.black;

    /// <summary>Alpha blended and drawn after the opaque surfaces, far to near.</summary>
    public bool transparent;

    /// <summary>Ignores lights and fog shading: the colour is shown as is.</summary>
    public bool unlit;

    /// <summary>Draws back faces too (leaves, flags, thin planes).</summary>
    public bool doubleSided;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": color = value; break;
            case "_EmissionColor": emissionColor = value; break;
            default: colors[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => color,
        "_EmissionColor" => emissionColor,
        _ => colors.TryGetValue(property, out var c) ? c : Color.clear,
    };

    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>The named value, or 0 when it was never set.</summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasProperty(string property) =>
        property is "_Color" or "_EmissionColor" or "_MainTex" || floats.ContainsKey(property) || colors.ContainsKey(property);
}
