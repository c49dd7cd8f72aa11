/*
 * Sets the scene's skybox or tints a button image by an index from 0 to 9, ignoring other indexes.
 * Choosing a sky, lighting a button and dimming one are separate calls, so changing the sky leaves
 * the images as they were.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>A strip of ten sky buttons: each applies its sky and lights up its own image.</summary>
public sealed class Click : Behaviour
{
    public const int Count = 10;

    public List<SkyMaterial?> skies = new();
    public List<Image?> images = new();

    public static readonly Color Lit = new(1f, 1f, 1f, 1f);
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.5f);

    public override void Start() => Guard.Run(() =>
    {
        // Filled in child order: a strip with six children gives images 0 to 5.
        images = new List<Image?>(Count);
        for (var i = 0; i < Count && i < transform.childCount; i++)
            images.Add(transform.GetChild(i).GetComponent<Image>());
    }, nameof(Click));

    public void SetSky(int i) => Guard.Run(() =>
    {
        if (i is >= 0 and < Count) RenderSettings.skybox = skies[i];
    }, nameof(SetSky));

    public void LightUp(int i) => Tint(i, Lit, nameof(LightUp));

    public void LightOff(int i) => Tint(i, Dimmed, nameof(LightOff));

    private void Tint(int i, Color c, string name) => Guard.Run(() =>
    {
        if (i is >= 0 and < Count) images[i]!.color = c;
    }, name);
}
