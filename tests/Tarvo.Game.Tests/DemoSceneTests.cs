/*
 * Runs the demo scene headlessly through a GameHarness and checks what a player would notice: a
 * crate dropping onto the terrain, a button that counts its presses, and a lit view with the props
 * on screen. Each test launches its own scene, moves time or clicks through the harness, then
 * reads live components.
 */
using Tarvo.Engine;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class DemoSceneTests
{
    /// <summary>
    /// The caller owns the returned harness and disposes it, hence the using in each test.
    /// </summary>
    private static GameHarness LaunchDemo()
    {
        var h = new GameHarness();
        h.Launch(SceneManager.IndexOf(DemoScene.Name));
        return h;
    }

    [Fact]
    public void The_crate_falls_onto_the_terrain_and_comes_to_rest_on_it()
    {
        using var h = LaunchDemo();
        var crate = h.Get("Crate");
        var startY = crate.transform.position.Y;
        h.Advance(4);
        var p = crate.transform.position;
        // GroundHeight is sampled at the crate's Z less 20, so a crate at Z 20 reads the height at
        // 0.
        var ground = DemoScene.GroundHeight(p.X, p.Z - 20f);
        Assert.True(p.Y < startY - 5f, $"crate did not fall: {p.Y}");
        Assert.InRange(p.Y - ground, 0.3f, 1.0f);
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.True(body.velocity.Length() < 0.2f, $"crate still moving at {body.velocity.Length()} m/s");
    }

    [Fact]
    public void Pressing_the_button_changes_the_status_text()
    {
        using var h = LaunchDemo();
        var status = h.Get("Canvas/TitleBar/Status").GetComponent<Text>()!;
        Assert.Equal("Press the button", status.text);
        h.Click("Canvas/PressMe");
        Assert.Equal("Button pressed!", status.text);
        h.Click("Canvas/PressMe");
        Assert.Equal("Button pressed 2 times", status.text);
    }

    [Fact]
    public void The_scene_is_lit_and_has_a_main_camera_looking_at_the_objects()
    {
        using var h = LaunchDemo();
        Assert.NotNull(RenderSettings.sun);
        Assert.NotNull(RenderSettings.skybox);
        var cam = Camera.main;
        Assert.NotNull(cam);
        foreach (var name in new[] { "RedBox", "BlueCylinder", "YellowSphere" })
        {
            // Only the screen position is tested; an object hidden behind another would still
            // pass.
            var sp = cam!.WorldToScreenPoint(h.Get(name).transform.position);
            Assert.InRange(sp.X, 0f, Screen.width);
            Assert.InRange(sp.Y, 0f, Screen.height);
        }
    }
}
