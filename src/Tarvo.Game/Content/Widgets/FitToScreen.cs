using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// Stretches the object's sprite over the whole view of an orthographic camera, and again
/// whenever the window changes size (a resized window, full screen and back).
/// </summary>
public sealed class FitToScreen : Behaviour
{
    /// <summary>The orthographic camera that frames the sprite.</summary>
    public Camera? cam;

    private int fittedWidth, fittedHeight;

    public override void Start() => Resize();

    public override void Update()
    {
        if (Screen.width != fittedWidth || Screen.height != fittedHeight) Resize();
    }

    public void Resize()
    {
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        // Without a sprite to fit, the object keeps its scale.
        if (GetComponent<SpriteRenderer>() is not { sprite: { } sprite } || cam is null || fittedHeight <= 0) return;
        transform.localScale = Vector3.One;
        var size = sprite.worldSize;
        var h = 2f * cam.orthographicSize;
        var w = h / fittedHeight * fittedWidth;
        transform.localScale = new Vector3(w / size.X, h / size.Y, 1f);
    }
}
