/*
 * Tests the path from a screen press to the hero's action: whether the press is taken, where the
 * drag aims, and whether the release fires a web. The tests drive the pointer through HeroRoom's
 * or the host's press, move and release calls, then read the hero's action state, aim fields and
 * web lines. A taken press puts the hero in SEE; the release then leads to FLY, or back to IDLE
 * when the press was too slight or nothing was hit. Aim angles count counter-clockwise from
 * straight up, so left is 90 and right is 270.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Game.Tests.Hero;

/// <summary>Presses and releases: which are taken, which fire the web, where an undragged press aims.</summary>
public class InputTests
{
    /// <summary>
    /// Ground to stand on and a wall face at x = 6, so a level aim to the right has something to
    /// hit. Tests that need a shot without a target build their own room instead.
    /// </summary>
    static HeroRoom StandingRoom(Action<PlayerController>? setUp = null, bool start = true, Action<GameConfig>? tune = null)
    {
        var room = new HeroRoom(tune);
        room.Ground(-10, 10, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 6, -1, 10);
        room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), setUp, start);
        return room;
    }

    [Theory]
    [InlineData("in play", true)]
    [InlineData("before the start of play", false)]
    [InlineData("during a web pull", false)]
    [InlineData("after the win", false)]
    [InlineData("after the player's death", false)]
    public void A_press_is_taken_only_while_the_hero_is_in_play(string when, bool taken)
    {
        // With start false the level's start action is not invoked, which leaves the hero spawned
        // but not yet in play.
        using var room = StandingRoom(start: when != "before the start of play");
        var hero = room.Hero;
        if (when == "during a web pull") hero.isPull = true;
        if (when == "after the win") hero.isWin = true;
        // This flag is static and so belongs to the class, while the two above are set on this
        // hero.
        if (when == "after the player's death") PlayerController.isGameOver = true;

        room.Press();

        // State, input flag, arrow and pose are checked together, so a refused press may not leave
        // half an aim on screen.
        Assert.Equal(taken ? ACTION_STATE.SEE : ACTION_STATE.IDLE, hero.ActionState);
        Assert.Equal(taken, hero.isInputDown);
        Assert.Equal(taken, room.Anim.arrow!.ActiveSelf);
        Assert.Equal(taken ? "see1" : "idle1", room.Anim.currentNameAnim);
    }

    [Fact]
    public void After_the_last_kill_a_press_still_aims_but_the_release_is_ignored()
    {
        using var room = StandingRoom();
        var hero = room.Hero;
        hero.canControl = false;           // what the end of a level does once no enemy is left
        room.Press();
        // This aim meets the wall at x = 6 about 2.6 units up, and the 0.4 s hold is past the 0.2
        // s limit, so the release would fire if control were still on.
        room.DragTo(room.AimPoint(new Vector2(1, 0.3f)));
        room.Run(0.4f);
        room.Release();
        room.Run(0.5f);

        Assert.Equal(ACTION_STATE.SEE, hero.ActionState);
        Assert.True(hero.isInputDown);     // stays down until a release is taken
        Assert.False(room.RopeL.Node.ActiveSelf || room.RopeR.Node.ActiveSelf);
        Assert.Equal(0.8f, hero.Node.Position.Y, 3);
    }

    [Fact]
    public void A_bot_is_neither_the_player_nor_a_listener_and_ignores_the_screen()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var player = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        Assert.Same(player, PlayerController.Instance);
        // Counted before the bot spawns, so that an extra subscription by the bot would show as a
        // higher number.
        var listeners = ListenInput.Instance.actionInputDown!.GetInvocationList().Length;

        var bot = room.SpawnHero(new Vector3(3, 0.8f, HeroRoom.Depth), h => h.isBot = true);

        Assert.Same(player, PlayerController.Instance);
        Assert.Equal(listeners, ListenInput.Instance.actionInputDown!.GetInvocationList().Length);
        // Spawning the bot made it room.Hero, so the checks below use the local variables to tell
        // the two apart.
        room.Press();
        Assert.Equal(ACTION_STATE.SEE, player.ActionState);
        Assert.Equal(ACTION_STATE.IDLE, bot.ActionState);
    }

    // TimeHoverNoFly is 0.2 s; the press, the drag and the hold below add up to the press length.
    [Theory]
    [InlineData(0.1f, 2f, false)]
    [InlineData(0.1f, 4f, false)]
    [InlineData(0.1f, 5f, true)]
    [InlineData(0.1f, 6f, true)]
    [InlineData(0.3f, 0f, true)]
    [InlineData(0.1f, 0f, false)]
    public void A_release_fires_after_a_long_press_or_a_drag(float hold, float dragPixels, bool fires)
    {
        // The wall lies ahead in all the rows, so the press length and the drag alone decide. A
        // 0.1 s hold with its press and drag frames stays below 0.2 s; there, 4 pixels are still a
        // tap and 5 count as a drag.
        using var room = StandingRoom();
        var hero = room.Hero;
        room.Press();
        if (dragPixels > 0) room.DragTo(HeroRoom.PressPoint + new Vector2(dragPixels, 0));
        room.Run(hold);
        room.Release();

        Assert.Equal(fires ? ACTION_STATE.FLY : ACTION_STATE.IDLE, hero.ActionState);
        Assert.Equal(fires, room.RopeL.Node.ActiveSelf);
    }

    /// <summary>
    /// Half a second of holding is long enough to fire, so the missing target is what stops the
    /// shot. The exact position check means the hero may not move at all.
    /// </summary>
    [Fact]
    public void A_release_without_a_target_only_shows_the_idle_pose()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        room.Press();
        room.DragTo(room.AimPoint(new Vector2(0.2f, 1f)));   // the open sky
        room.Run(0.5f);
        room.Release();
        room.Run(0.3f);

        Assert.Null(hero.targetObject);
        Assert.Equal(ACTION_STATE.IDLE, hero.ActionState);
        Assert.Equal("idle1", room.Anim.lastNameAnim);
        Assert.Equal(new Vector3(0, 0.8f, HeroRoom.Depth), hero.Node.Position);
    }

    /// <summary>
    /// The aim is measured from a pivot 30 pixels behind the press point, opposite to the facing.
    /// An undragged finger is therefore already ahead of the pivot and gives a level unit vector:
    /// right at 270 degrees, left at 90.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 270f)]
    [InlineData(-1, -1f, 90f)]
    public void A_press_without_drag_aims_along_the_facing(int facing, float screenX, float angle)
    {
        using var room = StandingRoom();
        var hero = room.Hero;
        hero.Node.LocalScale = new Vector3(1, 1, facing);
        room.Press();
        room.Step();

        Assert.Equal(new Vector2(screenX, 0), hero.vectorLookAt);
        Assert.Equal(angle, hero.zRotate, 3);
        Assert.Equal(ROTATE_STATE.HORIZONTAL, hero.rotState);
        var aim = hero.AimDirection();
        Assert.True(Vector3.Distance(new Vector3(screenX, 0, 0), aim) < 1e-3f, $"aim {aim}");
    }

    /// <summary>
    /// The four directions work out to about 0, 333, 101 and 197 degrees, one for each class
    /// tested. Here y points up; AimPoint flips it for the window, where y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, ROTATE_STATE.TOP)]
    [InlineData(0.5f, 1f, ROTATE_STATE.DIAGOL)]
    [InlineData(-1f, -0.2f, ROTATE_STATE.HORIZONTAL)]
    [InlineData(0.3f, -1f, ROTATE_STATE.DOWN)]
    public void The_aim_angle_is_classed_and_the_aim_node_follows_the_finger(float x, float y, ROTATE_STATE expected)
    {
        using var room = StandingRoom();
        var hero = room.Hero;
        room.Press();
        room.DragTo(room.AimPoint(new Vector2(x, y)));

        Assert.Equal(expected, hero.rotState);
        // The angle is compared with the class's own AimAngle, while the aim node below is
        // compared with the plain direction, so an error in the angle formula would still show.
        Assert.Equal(PlayerController.AimAngle(Vector2.Normalize(new Vector2(x, y))), hero.zRotate, 2);
        var aim = hero.AimDirection();
        var want = Vector3.Normalize(new Vector3(x, y, 0));
        Assert.True(Vector3.Distance(want, aim) < 1e-3f, $"aim node points {aim}, the finger {want}");
    }

    [Fact]
    public void The_hero_listens_to_the_play_area_already_in_the_scene()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        // The play area must exist before the hero spawns, since the hero then uses it instead of
        // getting a touch surface on ListenInput's own node.
        var playArea = room.Host.Spawn("PlayArea").AddComponent<TouchSurface>();
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        Assert.Null(ListenInput.Instance.GetComponent<TouchSurface>());
        playArea.Enabled = false;           // a play area switched off hears nothing, so the hero does not either
        room.Press();
        Assert.Equal(ACTION_STATE.IDLE, hero.ActionState);
        // The pointer has to come up first, so that the next press is a new one.
        room.Release();
        playArea.Enabled = true;
        room.Press();
        Assert.Equal(ACTION_STATE.SEE, hero.ActionState);
    }

    /// <summary>
    /// The 30-pixel pivot offset has to scale with the window as the drag does. For the first row
    /// the aim is (-10, 90) from the pivot; at scale 0.5 with an unscaled pivot it would be (10,
    /// 45), on the other side of vertical.
    /// </summary>
    [Theory]
    [InlineData(-40f, -90f)]   // a short drag up and against the facing
    [InlineData(20f, -60f)]
    [InlineData(-120f, 30f)]
    public void A_drag_aims_the_same_way_at_any_window_size(float dx, float dy)
    {
        float AimAfterDrag(int width, int height)
        {
            using var room = StandingRoom();
            var ui = UiContext.Of(room.Host.Runtime);
            // The size is set before the scale is read, because the scale depends on it.
            ui.SetScreenSize(width, height);
            float s = ui.ReferenceScale;
            // the same press and drag in reference pixels, seen in this window's pixels
            var press = new Vector2(540f, 1500f) * s;
            room.Host.Press(press.X, press.Y);
            room.Host.Step();
            room.Host.Move(press.X + dx * s, press.Y + dy * s);
            room.Host.Step();
            return room.Hero.zRotate;
        }

        // Each call builds and disposes its own room, so no aim carries over between window sizes.
        float reference = AimAfterDrag(1080, 1920), small = AimAfterDrag(540, 960), big = AimAfterDrag(1440, 2560);
        Assert.Equal(reference, small, 2);
        Assert.Equal(reference, big, 2);
    }
}
