/*
 * Checks the camera, lighting, material and renderer-registry side of the engine without drawing
 * anything. Creating a HeadlessHost starts a fresh runtime, and tests that depend on the screen
 * pass its size to the headless backend. Objects built afterwards register themselves with static
 * lookups such as Camera.main and RenderWorld, which the tests then read back. Where an object is
 * destroyed, a frame is stepped before the lookup is checked.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class RenderCameraTests
{
    /// <summary>
    /// The tag is set before the Camera is added, so the component already has it when it
    /// registers.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, bool tagged = false)
    {
        var go = new GameObject(name);
        if (tagged) go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    }

    /// <summary>
    /// The tagged camera has depth -3, the lowest, so it can win only through its tag. Once it is
    /// disabled or inactive the choice falls to depth, where 5 beats 0, and an inactive Deep leaves
    /// Shallow.
    /// </summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("untagged", "Deep")]
    [InlineData("tagged", "Tagged")]
    [InlineData("tagged-disabled", "Deep")]
    [InlineData("tagged-inactive", "Deep")]
    [InlineData("deep-inactive", "Shallow")]
    public void Main_camera_is_the_tagged_one_else_the_deepest_enabled_active_one(string setup, string? expected)
    {
        _ = new HeadlessHost();
        if (setup != "none")
        {
            MakeCamera("Shallow", 0);
            var deep = MakeCamera("Deep", 5);
            if (setup == "deep-inactive") deep.gameObject.SetActive(false);
        }
        // Matches the three setups that begin with "tagged"; "untagged" does not, so it gets no
        // tagged camera.
        if (setup.StartsWith("tagged", StringComparison.Ordinal))
        {
            var tagged = MakeCamera("Tagged", -3, tagged: true);
            if (setup == "tagged-disabled") tagged.enabled = false;
            if (setup == "tagged-inactive") tagged.gameObject.SetActive(false);
        }

        // With no camera at all main is null, and the conditional access passes that null on to be
        // compared with the expected one.
        Assert.Equal(expected, Camera.main?.gameObject.name);
    }

    [Fact]
    public void Destroyed_camera_is_no_longer_main()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera("Only", 0, tagged: true);
        Object.Destroy(cam.gameObject);
        host.Step();
        Assert.Null(Camera.main);
        Assert.Equal(0, Camera.allCamerasCount);
    }

    [Fact]
    public void Point_straight_ahead_lands_in_the_screen_centre_and_right_and_up_go_right_and_up()
    {
        _ = new HeadlessHost(Backends.Headless(1280, 720));
        var cam = MakeCamera("Cam", 0);
        // Position and rotation are both far from the defaults, so a mistake in the order or
        // direction of the view transform would move the point off centre.
        cam.transform.position = new Vector3(3, 4, 5);
        cam.transform.rotation = MathUtil.FromEuler(20, 130, 0);
        var ahead = cam.transform.position + cam.transform.forward * 12f;

        var p = cam.WorldToScreenPoint(ahead);
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        // Z carries the depth in front of the camera in world units, here the 12 used to build the
        // point.
        Assert.Equal(12f, p.Z, 3);

        var right = cam.WorldToScreenPoint(ahead + cam.transform.right);
        var up = cam.WorldToScreenPoint(ahead + cam.transform.up);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f, "screen y grows downwards");
    }

    [Fact]
    public void A_point_at_the_top_edge_of_the_view_is_at_screen_row_zero()
    {
        _ = new HeadlessHost(Backends.Headless(800, 600));
        var cam = MakeCamera("Cam", 0);
        // The field of view is vertical: half of 90° is 45°, so 10 ahead the view reaches up
        // exactly 10 and the point sits on the top row. Were it horizontal, the view would reach
        // only 7.5 up on this 4:3 screen and the row would be negative.
        cam.fieldOfView = 90f;
        var p = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(400f, p.X, 2);
        Assert.Equal(0f, p.Y, 2);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1280, 720)]
    [InlineData(100, 600)]
    public void Screen_ray_goes_back_through_the_same_pixel(float x, float y)
    {
        _ = new HeadlessHost(Backends.Headless(1280, 720));
        var cam = MakeCamera("Cam", 0);
        cam.transform.position = new Vector3(-2, 1, 7);
        cam.transform.rotation = MathUtil.FromEuler(-10, 45, 0);

        // Any point along the ray must project back to the starting pixel, so the 30 is arbitrary
        // beyond being past the near plane. The rows include the centre and two opposite corners
        // of the screen.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var back = cam.WorldToScreenPoint(ray.GetPoint(30f));

        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.True(back.Z > cam.nearClipPlane);
        // Only the centre pixel looks straight along the camera. For unit vectors a dot product of
        // 0.9999 allows under one degree of error.
        if (x == 640 && y == 360) Assert.True(Vector3.Dot(ray.direction, cam.transform.forward) > 0.9999f);
    }

    [Fact]
    public void Render_settings_go_back_to_defaults_on_a_runtime_reset()
    {
        _ = new HeadlessHost();
        RenderSettings.fog = true;
        RenderSettings.ambientLight = Color.red;
        // This changes the sky material in place, so a reset that merely reassigned the same
        // material would keep 0.2 and fail below.
        RenderSettings.skybox!.SetFloat("_Exposure", 0.2f);
        RenderSettings.sun = new GameObject("Sun").AddComponent<Light>();

        // The second host resets the runtime. The settings and the light registry are static, so
        // without that reset they would carry over.
        _ = new HeadlessHost();

        Assert.False(RenderSettings.fog);
        Assert.NotEqual(Color.red, RenderSettings.ambientLight);
        Assert.Equal(1f, RenderSettings.skybox!.GetFloat("_Exposure"));
        Assert.Null(RenderSettings.sun);
        Assert.Empty(RenderWorld.Lights);
    }

    [Fact]
    public void Active_sun_is_the_one_set_else_the_first_enabled_directional_light()
    {
        _ = new HeadlessHost();
        var point = new GameObject("Lamp").AddComponent<Light>();
        // A new light is not directional by default, so the lamp is no candidate for the sun.
        Assert.Null(RenderSettings.activeSun);
        var dir = new GameObject("Dir").AddComponent<Light>();
        dir.type = LightType.Directional;
        Assert.Same(dir, RenderSettings.activeSun);
        point.type = LightType.Directional;
        RenderSettings.sun = point;
        Assert.Same(point, RenderSettings.activeSun);
        // A chosen sun that is disabled is passed over, and the search falls back to the other
        // directional light.
        point.enabled = false;
        Assert.Same(dir, RenderSettings.activeSun);
    }

    [Fact]
    public void Renderer_registry_follows_enable_disable_and_destroy()
    {
        var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        var c = new GameObject("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, RenderWorld.Renderers.Count);

        // Two ways to leave the registry: disabling the component, and deactivating the game
        // object that owns it.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal([c], RenderWorld.Renderers);

        b.gameObject.SetActive(true);
        Object.Destroy(c.gameObject);
        host.Step();
        // B returned on reactivation, A stays out because its component is still disabled, and C
        // is gone with its object.
        Assert.Equal([b], RenderWorld.Renderers);
    }

    [Fact]
    public void Material_and_sky_keep_named_values()
    {
        var m = new Material();
        m.SetColor("_Color", Color.blue);
        m.SetColor("_EmissionColor", Color.red);
        m.SetFloat("_Glossiness", 0.7f);
        Assert.Equal(Color.blue, m.color);
        Assert.Equal(Color.red, m.GetColor("_EmissionColor"));
        Assert.Equal(0.7f, m.GetFloat("_Glossiness"));
        // Reading a name that was not set gives 0 instead of failing.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        // The copy takes its own values, so changing it must leave the source at 0.7.
        var copy = new Material(m);
        copy.SetFloat("_Glossiness", 0.1f);
        Assert.Equal(0.7f, m.GetFloat("_Glossiness"));

        var sky = new SkyMaterial();
        sky.SetFloat("_Exposure", 0.4f);
        sky.SetFloat("_Rotation", 275f);
        // The property and the named value are two views of the same exposure.
        Assert.Equal(0.4f, sky.exposure);
        Assert.Equal(275f, sky.GetFloat("_Rotation"));
    }

    [Fact]
    public void Renderer_world_bounds_follow_the_transform()
    {
        _ = new HeadlessHost();
        var r = new GameObject("Box").AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube();
        // The unit cube scaled by (2, 4, 2) and turned 90° about Y swaps its equal X and Z sides,
        // so the world box stays 2 wide and 4 high, centred on x = 10.
        r.transform.position = new Vector3(10, 0, 0);
        r.transform.localScale = new Vector3(2, 4, 2);
        r.transform.rotation = MathUtil.FromEuler(0, 90, 0);
        var b = r.bounds;
        Assert.Equal(10f, b.center.X, 3);
        Assert.Equal(2f, b.size.X, 3);
        Assert.Equal(4f, b.size.Y, 3);
    }
}
