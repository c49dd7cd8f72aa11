using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

/// <summary>A fresh headless world with the driving controls built on a level canvas, feeding one set of inputs.</summary>
internal sealed class ControlsWorld : IDisposable
{
    public ControlsWorld(IInputBackend? input = null)
    {
        StaticState.ResetAll();
        VehiclePackage.Reset();
        Debug.ToStandardError = false;
        var backends = Backends.Headless();
        if (input is not null) backends = new Backends { Render = backends.Render, Audio = backends.Audio, Input = input };
        Host = new HeadlessHost(backends);
        Canvas = UiBuilder.Canvas("LevelCanvas");
        Controls = OnScreenControlsBuilder.Build(Canvas, Inputs);
        Driver = Controls.GetComponent<DriverInput>()!;
    }

    public HeadlessHost Host { get; }
    public UiNode Canvas { get; }
    public VehicleInputs Inputs { get; } = new();
    public MobileControls Controls { get; }
    public DriverInput Driver { get; }

    public ScriptedInput Pointer => Host.Runtime.Backends.Input as ScriptedInput
        ?? throw new InvalidOperationException("this world has its own input backend");

    public (bool touchbtns, bool steering, bool tilt) Flags
    {
        set => VehiclePackage.SchemeFlags = () => value;
    }

    public GameObject Part(string path) =>
        Controls.transform.Find(path)?.gameObject ?? throw new Xunit.Sdk.XunitException($"no control at {path}");

    /// <summary>Puts the pointer down on a control and keeps it there (nothing is released).</summary>
    public void PressAndHold(string path) => PressAndHoldAt(path, Center(path));

    /// <summary>Puts the pointer down at a point, which must land on the control at path.</summary>
    public void PressAndHoldAt(string path, Vector2 at)
    {
        Assert.Same(Part(path), EventSystem.current.PressTargetAt(at));
        Pointer.PointerPosition = at;
        Pointer.MouseDown = true;
        Host.Step();
    }

    public void Release()
    {
        Pointer.MouseDown = false;
        Host.Step();
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public Vector2 Center(string path) => Part(path).GetComponent<RectTransform>()!.screenCenter;

    public void Dispose() => VehiclePackage.Reset();
}

/// <summary>Keys, gamepad axes and gamepad buttons set by a test (the scripted input has no pad buttons).</summary>
internal sealed class PadInput : IInputBackend
{
    public readonly HashSet<KeyCode> Keys = new();
    public readonly HashSet<GamepadButton> Buttons = new();
    public readonly float[] Axes = new float[6];

    public void Poll(InputFrame frame)
    {
        foreach (var k in Keys) frame.Keys.Add(k);
        foreach (var b in Buttons) frame.GamepadButtons.Add(b);
        Array.Copy(Axes, frame.GamepadAxes, Axes.Length);
    }

    public void Clear()
    {
        Keys.Clear();
        Buttons.Clear();
        Array.Clear(Axes);
    }
}
