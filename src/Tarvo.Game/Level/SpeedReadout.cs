using System.Globalization;
using Tarvo.Engine;

namespace Tarvo.Game.Level;

/// <summary>The HUD's speed in km/h, from the vehicle being driven; the text changes only when the number does.</summary>
public sealed class SpeedReadout : Behaviour
{
    public GuiManager? gui;

    private static readonly string[] Labels = new string[400];

    private Text? text;
    private int shown = -1;

    public override void Awake() => text = GetComponent<Text>();

    public override void Update()
    {
        if (text is null) return;
        var kmh = gui?.Controller is { } c ? (int)MathF.Round(c.currentSpeed) : 0;
        if (kmh == shown) return;
        shown = kmh;
        text.text = Label(kmh);
    }

    /// <summary>Made once per number: driving does not allocate a label every frame.</summary>
    private static string Label(int kmh)
    {
        if ((uint)kmh >= Labels.Length) return kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        return Labels[kmh] ??= kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
    }
}
