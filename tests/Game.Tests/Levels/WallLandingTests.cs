using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Game.Tests.Levels;

/// <summary>
/// Shots at the foot and the top of every kind of wall in the shipped rooms: the room's side walls (where the
/// floor, a platform or a ceiling meets them), the free top of a low wall, the ends of platforms, of the step
/// and of a part ceiling, and the top face of a low wall. Wherever the web sticks, the hero ends standing,
/// hanging or clinging inside the room, its body clear of every surface.
/// </summary>
public class WallLandingTests
{
    const float Z = -6.9f;
    const float Inner = 3.8f;   // the room's side walls' faces
    static readonly int SurfaceLayer = 1 << Layers.Default;

    public static readonly TheoryData<string, string, float, float, string, IDLE_STATE, float, float> Shots = new()
    {
        // room, what, start x, start y (on "Floor" unless it is a wall's height), aim x, y, expected state and landing point
        { "Levels/Level 1", "foot of the right wall", -3.0f, 0.8f, "3.8,0.1", IDLE_STATE.WALL, 3.33f, 0.8f },
        { "Levels/Level 1", "top of the right wall, under the ceiling", -3.0f, 0.8f, "3.8,11.9", IDLE_STATE.WALL, 3.33f, 10.8f },
        { "Levels/Level 1", "foot of the left wall", 2.0f, 0.8f, "-3.8,0.1", IDLE_STATE.WALL, -3.33f, 0.8f },
        { "Levels/Level 1", "top of the left wall, under the ceiling", 2.0f, 0.8f, "-3.8,11.95", IDLE_STATE.WALL, -3.33f, 10.8f },
        { "Levels/TutorialRoom2", "top of the right wall, under the low ceiling", -2.0f, 0.8f, "3.8,9.9", IDLE_STATE.WALL, 3.33f, 8.8f },
        { "Levels/Level 4", "right wall just under the ledge", -3.0f, 0.8f, "3.8,13.1", IDLE_STATE.WALL, 3.33f, 12.0f },
        { "Levels/Level 4", "right wall just above the ledge", -3.33f, 16f, "3.8,14.1", IDLE_STATE.WALL, 3.33f, 14.8f },
        { "Levels/Level 4", "left wall just under the shelf", 2.0f, 0.8f, "-3.8,6.1", IDLE_STATE.WALL, -3.33f, 5.0f },
        { "Levels/Level 4", "left wall just above the shelf", 3.33f, 9f, "-3.8,7.1", IDLE_STATE.WALL, -3.33f, 7.8f },
        { "Levels/Level 10", "left wall just above its platform", 3.33f, 9f, "-3.8,6.05", IDLE_STATE.WALL, -3.33f, 6.8f },
        { "Levels/Level 3", "free top of the low left wall", 2.0f, 0.8f, "-3.8,4.95", IDLE_STATE.WALL, -3.33f, 4.95f },
        { "Levels/Level 5", "foot of the low left wall", 2.0f, 0.8f, "-3.8,0.05", IDLE_STATE.WALL, -3.33f, 0.8f },
        { "Levels/Level 5", "free top of the low left wall", 3.33f, 6f, "-3.8,7.9", IDLE_STATE.WALL, -3.33f, 7.9f },
        { "Levels/Level 10", "end of the right platform", -2.8f, 0.8f, "1.58,5.6", IDLE_STATE.WALL, 1.11f, 5.6f },
        { "Levels/Level 2", "foot of the step's left end", -2.8f, 0.8f, "-1.02,0.1", IDLE_STATE.WALL, -1.49f, 0.8f },
        { "Levels/Level 2", "top of the step's left end", -2.8f, 0.8f, "-1.02,2.35", IDLE_STATE.WALL, -1.49f, 2.35f },
        { "Levels/Level 5", "foot of the part ceiling's end", -2.6f, 0.8f, "0.38,12.1", IDLE_STATE.WALL, -0.09f, 12.1f },
    };

    public static IEnumerable<object[]> RoomPaths => RoomTests.Rooms.Select(r => new[] { r[0] });

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_at_the_foot_or_top_of_a_wall_lands_clear_of_floor_ceiling_and_wall(
        string room, string what, float fromX, float fromY, string aim, IDLE_STATE state, float x, float y)
    {
        using var w = new LevelWorld(room, enemies: false);
        bool onWall = MathF.Abs(MathF.Abs(fromX) - 3.33f) < 0.01f && fromY > 0.8f;
        w.Place(new Vector3(fromX, fromY, Z), onWall ? IDLE_STATE.WALL : IDLE_STATE.GROUND, onWall ? (fromX > 0 ? "WallRight" : "WallLeft") : "Floor");
        var parts = aim.Split(',');
        var at = new Vector3(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), Z);

        w.AimAt(at);
        Assert.True(w.Hero!.targetObject != null && w.Hero.targetObject.CompareTag("Wall"), $"{what}: the aim found {w.Hero.targetObject?.Path ?? "nothing"}");
        w.Release();

        var hero = w.Hero;
        var p = hero.Node.Position;
        Assert.True(hero.IdleState == state && MathF.Abs(p.X - x) < 0.03f && MathF.Abs(p.Y - y) < 0.03f,
            $"{what}: {hero.IdleState} at ({p.X:0.###}, {p.Y:0.###}), expected {state} at ({x}, {y})");
        Assert.InRange(p.X, -Inner, Inner);
        AssertBodyClear(hero, what);
    }

    [Theory]
    [InlineData("Levels/Level 3", -4.8f, 5.0f, 9f)]
    [InlineData("Levels/Level 5", -4.8f, 8.0f, 10f)]
    public void The_top_face_of_a_low_wall_takes_no_web(string room, float x, float top, float fromY)
    {
        using var w = new LevelWorld(room, enemies: false);
        w.Place(new Vector3(3.33f, fromY, Z), IDLE_STATE.WALL, "WallRight");
        var hero = w.Hero!;
        var aim = new Vector3(x, top, Z) - hero.Node.Position;
        Assert.True(Phys.Raycast(hero.Node.Position, Vector3.Normalize(aim), out var hit, 40f, SurfaceLayer), "the aim meets nothing");
        Assert.Equal("Untagged", hit.Node.Tag);   // the rim on the wall's top, nothing a web sticks to

        w.AimAt(new Vector3(x, top, Z));
        // the aim keeps the target its press found along the facing: the wall the hero clings to
        Assert.Same(w.Level!.Find("Room/WallRight"), hero.targetObject);
        w.Release();
        Assert.InRange(hero.Node.Position.X, -Inner, Inner);
        AssertBodyClear(hero, "after a shot at the top of the low wall");
    }

    /// <summary>
    /// Every point of a room the aim can meet, from a grid of places inside the room at every few degrees,
    /// goes through the corrector to a point inside the room where a hero-sized body (either facing) touches
    /// no surface. The grid sits off round numbers: a ray lying exactly along a slab's face meets its corner,
    /// which no finger aims at.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomPaths))]
    public void Every_aimable_point_of_a_room_lands_clear_inside_it(string path)
    {
        using var w = new LevelWorld(path, enemies: false);
        var check = w.Hero!.playerCheck!;
        int mask = Layers.GetMask("Default", "ItemTouch");
        int points = 0;
        var bad = new List<string>();
        for (float ox = -3.41f; ox <= 3.5f; ox += 0.61f)
        for (float oy = 0.53f; oy <= 20f; oy += 0.67f)
        {
            var origin = new Vector3(ox, oy, Z);
            // inside the room: in the open, with a ground somewhere below
            if (Phys.CheckSphere(origin, 0.3f, mask)) continue;
            if (!Phys.Raycast(origin, -Vector3.UnitY, out var below, 40f, mask) || !below.Node.CompareTag("Ground")) continue;
            for (float deg = 0.7f; deg < 360f; deg += 4f)
            {
                float r = deg * MathX.Deg2Rad;
                if (!Phys.Raycast(origin, new Vector3(MathF.Cos(r), MathF.Sin(r), 0f), out var hit, 40f, mask)) continue;
                var n = hit.Node;
                if (!n.CompareTag("Ground") && !n.CompareTag("Wall") && !n.CompareTag("Celing")) continue;
                points++;
                check.OnCheckLimit(hit.Point);
                var p = check.Node.Position;
                if (p.X < -Inner || p.X > Inner || BodyTouches(p, mask))
                    bad.Add($"{n.Name} at ({hit.Point.X:0.###}, {hit.Point.Y:0.###}) -> ({p.X:0.###}, {p.Y:0.###})");
            }
        }
        Assert.True(points > 1000, $"only {points} aimable points");
        Assert.True(bad.Count == 0, $"{path}: {bad.Count} of {points} points land badly, e.g. {string.Join("; ", bad.Take(5))}");
    }

    // The hero's capsule (1.8 high, radius 0.34, centre 0.1 up and 0.1 toward its facing) at a standing point.
    static bool BodyTouches(Vector3 p, int mask)
    {
        for (float t = -0.56f; t <= 0.561f; t += 0.07f)
            foreach (float dx in stackalloc[] { -0.1f, 0.1f })
                if (Phys.CheckSphere(new Vector3(p.X + dx, p.Y + 0.1f + t, Z), 0.335f, mask)) return true;
        return false;
    }

    // The real body: its first capsule, where the hero stands now, as spheres along the capsule's axis.
    static void AssertBodyClear(PlayerController hero, string what)
    {
        var c = hero.Node.GetComponent<CapsuleCollider>()!;
        var centre = hero.Node.TransformPoint(c.Center);
        var axis = Vector3.Normalize(hero.Node.TransformDirection(c.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY }));
        float half = c.Height / 2 - c.Radius;
        for (float t = -half; t <= half + 1e-4f; t += half / 8)
        {
            var at = centre + axis * t;
            var hits = Phys.OverlapSphere(at, c.Radius - 0.005f, SurfaceLayer);
            Assert.True(hits.Length == 0, $"{what}: the body at {hero.Node.Position} runs into {(hits.Length > 0 ? hits[0].Node.Path : "")}");
        }
    }
}
