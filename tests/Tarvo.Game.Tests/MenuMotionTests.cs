/*
 * Steps the simulated menu frame by frame and measures its self-running motion: the camera rig's
 * glide, a clip started by name on the rig, and the repeating pop of the FREE badge. The camera
 * tests launch the scene directly, because they look at its first frames or at the rig alone. The
 * badge test goes through LaunchMenu, which makes sure the main panel is in front. Times and poses
 * are compared with the constants of the menu code, within small tolerances.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>What moves by itself in the menu: the camera gliding in and the FREE badge popping in.</summary>
public sealed class MenuMotionTests : IDisposable
{
    private const string Badge = "Canvas/mainPanel/WatchGet/FreeBadge";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// For tests that need the main panel in view; the check stops a test here if something else is
    /// in front.
    /// </summary>
    private void LaunchMenu()
    {
        RewardMenuKit.LaunchOnMainPanel(h);
        Assert.True(h.IsShown("Canvas/mainPanel"));
    }

    [Fact]
    public void The_menu_camera_glides_in_to_its_resting_pose_each_time_it_comes_on()
    {
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        var m = Main.instance!;
        var rig = m.cameraa!.transform;
        var cam = m.maincamera!.transform;
        // Mid-way it is still back and up; at the end it rests where the menu's pose says.
        h.Step();
        Assert.True(rig.localPosition.Y > 0.1f && rig.localPosition.Z < -0.3f, $"the rig sits at {rig.localPosition} on the first frame");
        h.Advance(MenuScene.CamFadeSeconds + 0.1);
        // The rig rests at its local origin, so a length near 0 means the glide has ended. The
        // camera's world position is then compared with the controller's own resting pose.
        Assert.True(rig.localPosition.Length() < 1e-3f);
        Assert.True(Vector3.Distance(cam.position, m.stratPos) < 1e-3f);

        // Switching the rig off and on must start the glide again. One frame later the rig has
        // moved a little, so it is accepted within 0.5 of the start point, far from its rest at
        // the origin.
        m.cameraa.SetActive(false);
        h.Step();
        m.cameraa.SetActive(true);
        h.Step();
        Assert.True(Vector3.Distance(rig.localPosition, MenuScene.CamFadeFrom) < 0.5f, "coming on again did not start the glide again");
    }

    [Fact]
    public void AnimateCam_puts_the_rig_back_at_its_start_rotation_and_plays_the_named_clip()
    {
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        var rig = Main.instance!.cameraa!;
        // Builds a one-second clip by hand and hangs it on the rig. With playAutomatically off, a
        // playing "CamBack" can come only from the AnimateCam call.
        var turn = rig.AddComponent<TweenAnimation>();
        turn.animationType = TweenAnimationType.LocalMove;
        turn.endValueV3 = new Vector3(0f, 0f, -2f);
        turn.duration = 1f;
        var an = rig.AddComponent<Animation>();
        an.playAutomatically = false;
        an.AddClip("CamBack", turn);
        var rotate = rig.GetComponent<CameraRotate>()!;
        rotate.an = an;
        rotate.startRot = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        // Turns the rig away from startRot first; otherwise the check on the restored rotation
        // would pass without AnimateCam doing anything.
        rig.transform.rotation = Quaternion.Identity;

        rotate.AnimateCam("CamBack");
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // used; close to 1 means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(rig.transform.rotation, rotate.startRot)) > 0.9999f);
        Assert.True(an.IsPlaying("CamBack"));
        // A clip it does not have plays nothing and breaks nothing.
        rotate.AnimateCam("Nope");
        Assert.True(an.IsPlaying("CamBack"));
    }

    [Fact]
    public void The_badge_grows_in_half_a_second_stays_away_a_second_and_grows_again()
    {
        LaunchMenu();
        var badge = h.Get(Badge);
        // Frame by frame: when it starts growing, when it reaches full size and vanishes, when it is back.
        var grows = new List<double>();
        var gone = new List<double>();
        var wasShown = badge.activeSelf;
        var lastScale = badge.transform.localScale.X;
        var t = 0.0;
        // 300 frames of 1/60 s make 5 s. A cycle takes about 0.5 s of growth plus 1 s away, so
        // three full cycles end near 4.5 s and fit inside.
        for (var i = 0; i < 60 * 5; i++)
        {
            h.Step();
            t += 1 / 60.0;
            var scale = badge.transform.localScale.X;
            // A growth starts on the first frame whose scale is above 0 after a frame at 0. A
            // hidden badge is recorded as 0 below, so coming back already slightly grown counts
            // too.
            if (badge.activeSelf && lastScale == 0f && scale > 0f) grows.Add(t);
            if (wasShown && !badge.activeSelf)
            {
                gone.Add(t);
                // The scale of the last visible frame is judged, because the badge must have
                // reached full size before it vanished.
                Assert.InRange(lastScale, 0.95f, 1.05f);
            }
            wasShown = badge.activeSelf;
            lastScale = badge.activeSelf ? scale : 0f;
        }
        Assert.True(grows.Count >= 3 && gone.Count >= 3, $"{grows.Count} growths and {gone.Count} vanishings in 5 s");
        // Pairs growth i with vanishing i, which holds while the first event seen is a growth. Two
        // rounds are enough, and the second needs grows[2], hence the demand for three of both
        // above.
        for (var i = 0; i < 2; i++)
        {
            Assert.InRange(gone[i] - grows[i], 0.45, 0.55);
            Assert.InRange(grows[i + 1] - gone[i], SliderAnimations.AwaySeconds - 0.05, SliderAnimations.AwaySeconds + 0.05);
        }
    }
}
