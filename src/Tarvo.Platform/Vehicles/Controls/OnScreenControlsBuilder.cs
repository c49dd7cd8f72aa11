using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Builds the driving controls into a level's canvas: pedals, handbrake and gear on the right,
/// and on the left the steering of each scheme (arrow buttons, the wheel, or the tilting phone).
/// The root carries the <see cref="MobileControls"/>; the <see cref="DriverInput"/> that feeds
/// <paramref name="target"/> goes on <paramref name="driverHost"/> when one is given (an object that
/// stays active while the controls are hidden), else on the root too.
/// </summary>
public static class OnScreenControlsBuilder
{
    public const string RootName = "DrivingControls";

    private static readonly Color Label = Color.white;
    private static readonly Color Ink = new(0.05f, 0.05f, 0.08f);

    public static MobileControls Build(UiNode parent, VehicleInputs? target = null, string name = RootName, GameObject? driverHost = null)
    {
        var root = parent.Group(name);
        var controls = root.gameObject.AddComponent<MobileControls>();
        var driver = (driverHost ?? root.gameObject).AddComponent<DriverInput>();
        controls.driver = driver;
        driver.target = target;
        driver.controls = controls;

        root.Group("Pedals").Child(p =>
        {
            controls.accelerator = Hold(p, "Accelerator", ControlArt.AcceleratorPedal, UiAnchor.BottomRight, -90f, 130f, 96f, 170f);
            controls.brake = Hold(p, "Brake", ControlArt.BrakePedal, UiAnchor.BottomRight, -215f, 100f, 130f, 112f);
            controls.handbrake = Hold(p, "Handbrake", ControlArt.HandbrakeIcon, UiAnchor.BottomRight, -215f, 230f, 96f, 96f);
            UiBuilder.On(controls.handbrake.gameObject).Text("Text", "P", 30, color: Label).Outline(Ink);
            controls.gear = Gear(p, driver);
        });

        var steerButtons = root.Group("SteerButtons").Child(s =>
        {
            controls.left = Hold(s, "Left", ControlArt.LeftArrow, UiAnchor.BottomLeft, 110f, 110f, 150f, 150f);
            controls.right = Hold(s, "Right", ControlArt.RightArrow, UiAnchor.BottomLeft, 285f, 110f, 150f, 150f);
        });
        controls.steerButtons = steerButtons.gameObject;

        var wheelGroup = root.Group("SteeringWheel").Child(w =>
        {
            // The wheel turns about its own centre: a stretched child of a placed holder.
            var holder = Place(w.Group("Holder"), UiAnchor.BottomLeft, 180f, 170f, 270f, 270f);
            controls.wheel = holder.Image("Wheel", sprite: ControlArt.Wheel).Anchor(UiAnchor.Stretch)
                .Add<SteeringWheelControl>().Get<SteeringWheelControl>();
        });
        controls.wheelGroup = wheelGroup.gameObject;

        var tiltGroup = root.Group("Tilt").Child(t =>
        {
            var holder = Place(t.Group("Holder"), UiAnchor.BottomLeft, 170f, 120f, 168f, 96f);
            holder.Image("Phone", sprite: ControlArt.TiltPhone).Anchor(UiAnchor.Stretch).Raycast(false)
                .Add<TiltIndicator>(i => i.driver = driver);
            Place(t.Text("Hint", "tilt: \u2190 \u2192", 26, color: Label), UiAnchor.BottomLeft, 170f, 205f, 260f, 40f).Outline(Ink);
        });
        controls.tiltGroup = tiltGroup.gameObject;

        controls.ShowScheme();
        return controls;
    }

    private static HoldButton Hold(UiNode parent, string name, Sprite sprite, UiAnchor anchor, float x, float y, float w, float h) =>
        Place(parent.Image(name, sprite: sprite), anchor, x, y, w, h).Add<HoldButton>().Get<HoldButton>();

    private static GearButton Gear(UiNode parent, DriverInput driver)
    {
        var node = Place(parent.Group("Gear"), UiAnchor.BottomRight, -90f, 290f, 96f, 96f);
        var forward = node.Image("Forward", sprite: ControlArt.GearForward).Anchor(UiAnchor.Stretch)
            .Child(f => f.Text("Text", "D", 34, color: Label).At(0f, 8f).Outline(Ink));
        var reverse = node.Image("Reverse", sprite: ControlArt.GearReverse).Anchor(UiAnchor.Stretch).Active(false)
            .Child(r => r.Text("Text", "R", 34, color: Label).At(0f, 8f).Outline(Ink));
        var gear = node.gameObject.AddComponent<GearButton>();
        gear.driver = driver;
        gear.forwardFace = forward.gameObject;
        gear.reverseFace = reverse.gameObject;
        return gear;
    }

    /// <summary>Places a node by its centre, measured from a corner of the screen (y up).</summary>
    private static UiNode Place(UiNode node, UiAnchor corner, float x, float y, float w, float h) =>
        node.Anchor(corner).Pivot(0.5f, 0.5f).At(x, y).Size(w, h);
}
