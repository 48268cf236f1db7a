/*
 * Checks the camera effects on a rig built by hand and, in the last test, in the real gameplay
 * scene. Rig builds the camera hierarchy for the controller tests, while the shake test makes its
 * own with CameraShake on a separate node. A test starts an effect, steps the host one frame at a
 * time and compares positions, fields of view or log lines with values worked out from the frame
 * count. Controller effects start with a method call, a shake starts when shakeDuration is set.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Shell;
using Cam = Vortana.Engine.Rendering.Camera;

namespace Vortana.Game.Tests.Camera;

/// <summary>The win zoom, the duel opening flight, the close-up switch and the kill shake, on exact 1/60 s frames.</summary>
public class CameraTests
{
    /// <summary>
    /// The main camera's local position, off-centre on X and Y so that an effect returning to zero
    /// instead of to rest is caught.
    /// </summary>
    static readonly Vector3 CameraRest = new(0.5f, 0.25f, -28.9f);

    /// <summary>A rig at the origin with a main camera under it and <paramref name="extra"/> more cameras under that.</summary>
    static (GameFixture, CameraController, Cam[]) Rig(int extra = 3)
    {
        var g = new GameFixture();
        var rig = g.Host.Spawn("CameraRig");
        var ctl = rig.AddComponent<CameraController>();
        var cams = new Cam[1 + extra];
        for (int i = 0; i < cams.Length; i++)
        {
            var n = g.Host.Spawn("Camera" + i);
            // Only the first camera hangs on the rig. The others hang on that camera, so whatever
            // moves it carries them along.
            n.SetParent(i == 0 ? rig : cams[0].Node, false);
            // Set after parenting, because the value is relative to the rig.
            if (i == 0) n.LocalPosition = CameraRest;
            cams[i] = n.AddComponent<Cam>();
            cams[i].FieldOfView = 40f;
            // The close-up starts switched off. A rig too short to reach that index keeps all its
            // cameras on, which the close-up test relies on.
            if (i == CameraController.CloseUpIndex) n.SetActive(false);
        }
        ctl.listCamera = cams;
        ctl.mainCamera = cams[0];
        // One frame runs with the cameras already assigned, so tests start from a rig that has
        // been through an update.
        g.Host.Step();
        return (g, ctl, cams);
    }

    [Fact]
    public void The_win_zoom_narrows_every_camera_to_20_degrees_and_slides_the_rig_onto_the_hero()
    {
        var (g, ctl, cams) = Rig();
        using var _ = g;
        var rig = ctl.Node;
        rig.Position = new Vector3(1f, 2f, 0f);
        var hero = g.Host.Spawn("Hero");
        // X and Y differ from the rig's, so the slide shows on both axes, and the depth differs so
        // that copying it would show.
        hero.Position = new Vector3(3f, 5f, -6.9f);

        ctl.ShowWin(hero);
        float lastFov = 40f;
        for (int f = 0; f < 6; f++)      // 0.1 s: the field of view only narrows, and all cameras together
        {
            g.Host.Step();
            float fov = cams[0].FieldOfView;
            Assert.True(fov <= lastFov && fov >= 20f, $"field of view {fov} after {lastFov}");
            // The list includes the switched-off close-up, so inactive cameras must be zoomed too.
            Assert.All(cams, c => Assert.Equal(fov, c.FieldOfView));
            lastFov = fov;
        }
        // A seventh frame takes the summed frame times clearly past 0.1 s, where the zoom must sit
        // at exactly 20.
        g.Host.Step();
        Assert.All(cams, c => Assert.Equal(20f, c.FieldOfView));
        var mid = rig.Position;
        // The zoom is finished but the slide is not: it takes longer. The upper Y bound is 6
        // because the goal is one unit above the hero's 5.
        Assert.True(mid.X > 1f && mid.X < 3f && mid.Y > 2f && mid.Y < 6f, $"half-way the rig is at {mid}");

        hero.Position = new Vector3(-2f, 8f, -6.9f);  // the hero still moves: the slide follows it
        g.Host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(-2f, 9f, 0f), rig.Position);   // one unit above the hero's feet, its own depth kept
        // The slide moves the rig alone, so the camera's offset on it is untouched.
        Assert.Equal(CameraRest, cams[0].Node.LocalPosition);
    }

    [Fact]
    public void The_duel_opening_visits_both_bots_and_is_back_after_two_and_a_half_seconds()
    {
        var (g, ctl, cams) = Rig();
        using var _ = g;
        var cam = cams[0].Node;
        var start = cam.Position;
        var bot1 = g.Host.Spawn("Bot1");
        bot1.Position = new Vector3(-3f, 1f, -6.9f);
        var bot2 = g.Host.Spawn("Bot2");
        bot2.Position = new Vector3(3f, 1f, -6.9f);
        // Each stop keeps the bot's X and Y and stands 9 units in front of it: -6.9 - 9 = -15.9.
        // The second uses the place bot 2 moves to, not where it spawns.
        var at1 = new Vector3(-3f, 1f, -15.9f);
        var at2 = new Vector3(4f, 2f, -15.9f);

        ctl.ShowStartPvp(bot1, bot2);
        var track = new List<Vector3>();
        for (int f = 1; f <= 160; f++)
        {
            // Frame 20 falls before the first stop at frame 30, so a target fixed at the call
            // would end at (3, 1) and fail.
            if (f == 20) bot2.Position = new Vector3(4f, 2f, -6.9f);   // the second stop is where that bot is when the first is reached
            g.Host.Step();
            track.Add(cam.Position);
        }
        static void Near(Vector3 want, Vector3 got, string when) =>
            Assert.True(Vector3.Distance(want, got) < 1e-3f, $"{when}: camera at {got}, expected {want}");
        // Entry i holds the position after frame i + 1, so track[29] is frame 30, or 0.5 s. The
        // camera then holds each stop for half a second.
        Near(at1, track[29], "0.5 s");
        Near(at1, track[58], "just before 1.0 s");
        Assert.True(Vector3.Distance(track[65], at1) > 0.01f, "not on its way to the second bot just after 1.0 s");
        Near(at2, track[89], "1.5 s");
        Near(at2, track[118], "just before 2.0 s");
        // track[146] is frame 147, 2.45 s, when the flight home is still under way.
        Assert.True(Vector3.Distance(track[146], start) > 0.01f, "back before 2.5 s");
        Near(start, track[149], "2.5 s");
        Near(start, track[159], "after");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_close_up_switch_does_nothing_on_a_rig_with_fewer_than_four_cameras(int extra)
    {
        // With 0 or 2 extra cameras the rig has 1 or 3, and the last valid index is below the
        // close-up's.
        var (g, ctl, cams) = Rig(extra);
        using var _ = g;
        ctl.ActiveCameraPlayer(true);
        ctl.ActiveCameraPlayer(false);
        g.Host.Step();
        Assert.All(cams, c => Assert.True(c.Node.ActiveSelf));
        // Both calls together may leave only one warning, so the second must not repeat it.
        Assert.Single(g.LogLines, l => l.StartsWith("warning:") && l.Contains("no close-up camera"));
    }

    [Fact]
    public void A_shake_of_0_3_s_stays_within_0_7_of_rest_and_ends_exactly_at_rest()
    {
        using var g = new GameFixture();
        var rig = g.Host.Spawn("CameraRig");
        rig.Position = new Vector3(0f, 3f, 0f);
        var cam = g.Host.Spawn("Main Camera");
        cam.SetParent(rig, false);
        cam.LocalPosition = CameraRest;
        var shakeNode = g.Host.Spawn("CameraShake");
        var shake = shakeNode.AddComponent<CameraShake>();
        shake.camTransform = cam;
        // The rest position is taken during this frame, so the camera must be placed and assigned
        // before it.
        g.Host.Step();
        Assert.Equal(CameraRest, shake.originalPos);

        shake.shakeDuration = 0.3f;
        int shaking = 0;
        float farthest = 0f;
        for (int f = 0; f < 30; f++)
        {
            g.Host.Step();
            float d = Vector3.Distance(cam.LocalPosition, CameraRest);
            // The small allowance covers float rounding in the distance.
            Assert.True(d <= 0.7f + 1e-5f, $"frame {f}: {d} from rest");
            if (d > 0f) shaking++;
            farthest = MathF.Max(farthest, d);
            Assert.Equal(new Vector3(0f, 3f, 0f), rig.Position);
        }
        // 0.3 s is 18 frames; one either side allows for rounding in the countdown.
        Assert.InRange(shaking, 17, 19);                  // 0.3 s of 1/60 s frames
        Assert.True(farthest > 0.2f, $"the shake hardly moved the camera ({farthest})");
        Assert.Equal(CameraRest, cam.LocalPosition);
        Assert.Equal(0f, shake.shakeDuration);
    }

    /// <summary>
    /// The shipped scene: the rig the level map moves with the hero is not what the shake moves. During a shake
    /// the hero climbs; the rig keeps following it, and the camera is back exactly at rest on the rig afterwards.
    /// The four cameras are there, the fourth the close-up, switched off until asked for.
    /// </summary>
    [Fact]
    public void In_the_gameplay_scene_the_shake_moves_the_camera_and_never_the_rig_the_level_map_follows_with()
    {
        // Loads the scene with its own objects, which are then reached through their static
        // instances.
        using var g = ShellUi.GamePlay();
        var map = MapView.Instance;
        var hero = map._player!;
        var main = Cam.Main!;
        var rig = main.Node.Parent!;
        var shake = CameraShake.Instance;
        Assert.Same(main.Node, shake.camTransform);
        Assert.NotSame(rig, shake.camTransform);
        Assert.Same(rig, CameraController.Instance.Node);

        // Recomputes the rig height from the hero's height and the three anchors with the level
        // map's own function, read anew on each call.
        float RigFor(float heroY) => MapView.CameraHeight(heroY, map._cameraAnchorMinTrans!.Position.Y,
            map._cameraAnchorBottomTrans!.Position.Y, map._cameraAnchorTopTrans!.Position.Y);
        var rest = main.Node.LocalPosition;
        var rigStart = rig.Position;
        shake.shakeDuration = 0.3f;
        bool moved = false;
        for (int f = 0; f < 24; f++)
        {
            // Frame 6 lies inside the 18-frame shake, so following and shaking overlap. The
            // remaining frames of the 24 let the camera settle.
            if (f == 6) hero.Node.Position += new Vector3(0f, 2f, 0f);
            g.Host.Step();
            var want = new Vector3(rigStart.X, RigFor(hero.Node.Position.Y), rigStart.Z);
            Assert.True(Vector3.Distance(want, rig.Position) < 1e-4f, $"frame {f}: the rig is at {rig.Position}, the level map put it at {want}");
            moved |= main.Node.LocalPosition != rest;
        }
        // Without this, a shake that never ran would pass the rest check below.
        Assert.True(moved);
        Assert.Equal(rest, main.Node.LocalPosition);

        var cams = CameraController.Instance.listCamera;
        Assert.True(cams.Length >= 4);
        Assert.Same(main, cams[0]);
        Assert.Same(main, CameraController.Instance.mainCamera);
        var closeUp = cams[CameraController.CloseUpIndex];
        Assert.False(closeUp.Node.ActiveSelf);
        CameraController.Instance.ActiveCameraPlayer(true);
        g.Host.Step();
        Assert.True(closeUp.Node.ActiveInHierarchy);
        Assert.Contains(closeUp, Cam.AllCameras);
        Assert.True(closeUp.Rect.Width < 0.5f && closeUp.Rect.Height < 0.5f, "the close-up is a picture over the main view");
        // The close-up must already be in place after a single frame, at the hero's position plus
        // its own offset.
        Assert.Equal(hero.Node.Position + closeUp.GetComponent<CloseUpCamera>()!.offset, closeUp.Node.Position);
        CameraController.Instance.ActiveCameraPlayer(false);
        g.Host.Step();
        Assert.False(closeUp.Node.ActiveSelf);
    }
}
