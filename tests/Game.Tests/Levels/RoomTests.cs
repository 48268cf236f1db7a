using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Game.Tests.Levels;

/// <summary>The rooms: their level map, the surfaces the hero lands on, and the moves each room is there to teach.</summary>
public class RoomTests
{
    public static readonly TheoryData<string, bool, bool> Rooms = new()
    {
        { "Levels/TutorialRoom1", true, false }, { "Levels/TutorialRoom2", true, false }, { "Levels/TutorialRoom3", true, false },
        { "Levels/Level 1", false, false }, { "Levels/Level 2", false, false }, { "Levels/Level 3", false, false },
        { "Levels/Level 4", false, false }, { "Levels/Level 5", false, false }, { "Levels/Level 10", false, false },
        { "Levels/Level Pvp", false, true }, { "LevelsXmas/Level 1", false, false },
    };

    // the gameplay camera shows about 9 units across at the gameplay depth
    const float HalfView = 4.6f;

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_has_its_map_its_hero_on_a_ground_and_surfaces_within_the_view(string path, bool tutorial, bool pvp)
    {
        using var w = new LevelWorld(path);
        var map = w.Level!.GetComponent<MapView>()!;
        Assert.Same(map, MapView.Instance);
        Assert.Equal((tutorial, pvp), (map.isTutorial, map.isPVP));
        Assert.Same(w.Hero, map._player);
        Assert.NotNull(map.bg);
        float min = map._cameraAnchorMinTrans!.Position.Y, bottom = map._cameraAnchorBottomTrans!.Position.Y, top = map._cameraAnchorTopTrans!.Position.Y;
        Assert.True(min < bottom && bottom <= top, $"anchors Min {min}, Bottom {bottom}, Top {top}");

        // the hero stands on the line of the ground it starts on, which it knows as the last one landed on
        var hero = w.Hero!;
        var p = hero.Node.Position;
        Assert.Equal(-6.9f, p.Z, 3);
        Assert.True(Phys.Raycast(p, -Vector3.UnitY, out var below, 2f, 1 << Layers.Default), $"{path}: nothing under the hero");
        Assert.Equal("Ground", below.Node.Tag);
        Assert.Equal(below.Node.GetComponent<ReferenceENV>()!.posCheck!.Position.Y + CONFIG.POS_GROUND, p.Y, 3);
        Assert.Same(below.Node, hero.lastTarget);
        Assert.InRange(p.Y, min - 0.01f, bottom);   // on the lowest band: the camera shows the floor

        var surfaces = w.Level.GetComponentsInChildren<ReferenceENV>();
        Assert.NotEmpty(surfaces);
        foreach (var s in surfaces)
        {
            var n = s.Node;
            // a tutorial's copy of the room lies far off to the side, where only its inset camera looks
            if (n.GetComponentInParent<Vortana.Controller.TutorialController>() != null) continue;
            string expectedTag = s.envType switch { ENV_TYPE.GROUND => "Ground", ENV_TYPE.CELING => "Celing", _ => "Wall" };
            Assert.Equal(expectedTag, n.Tag);
            Assert.Equal("Default", n.LayerName);
            var box = n.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box!.IsTrigger);
            var line = s.posCheck!.Position;
            var b = box.Bounds;
            // the reference point lies on the landing face and the landing face is on screen
            switch (s.envType)
            {
                case ENV_TYPE.GROUND: Assert.Equal(b.Max.Y, line.Y, 3); break;
                case ENV_TYPE.CELING: Assert.Equal(b.Min.Y, line.Y, 3); break;
                case ENV_TYPE.WALL_LEFT: Assert.Equal(b.Max.X, line.X, 3); break;
                case ENV_TYPE.WALL_RIGHT: Assert.Equal(b.Min.X, line.X, 3); break;
            }
            if (s.envType is ENV_TYPE.WALL_LEFT or ENV_TYPE.WALL_RIGHT) Assert.InRange(line.X, -HalfView, HalfView);
            else Assert.True(b.Min.X >= -HalfView && b.Max.X <= HalfView, $"{n.Path} runs off screen: {b.Min.X}..{b.Max.X}");
        }
        // nothing else in a room blocks the web: only surfaces and the untagged rims that close the tops of
        // walls and ceilings (where no web may stick) collide on the surface layer
        foreach (var c in w.Level.GetComponentsInChildren<Collider>())
        {
            if (c.Node.Layer != Layers.Default || c.Node.GetComponent<ReferenceENV>() != null) continue;
            Assert.True(c.Node.CompareTag("Untagged") && (c.Node.Name.EndsWith("Top") || c.Node.Name.StartsWith("Rim")), $"{c.Node.Path} blocks the web");
        }
    }

    [Fact]
    public void The_corrector_snaps_points_to_the_lines_of_a_room()
    {
        using var w = new LevelWorld("Levels/Level 1", enemies: false);
        var check = w.Hero!.playerCheck!;
        var cases = new (Vector3 Point, Vector3 Expected, string What)[]
        {
            (new(0, 0, -6.9f), new(0, 0.8f, -6.9f), "a point on the floor"),
            (new(1, 12, -6.9f), new(1, 10.8f, -6.9f), "a point on the ceiling"),
            (new(3.8f, 5, -6.9f), new(3.33f, 5, -6.9f), "a point on the right wall"),
            (new(-3.8f, 5, -6.9f), new(-3.33f, 5, -6.9f), "a point on the left wall"),
            (new(3.8f, 0.4f, -6.9f), new(3.33f, 0.8f, -6.9f), "low on the right wall: the corner of floor and wall"),
            (new(-3.8f, 11.5f, -6.9f), new(-3.33f, 10.8f, -6.9f), "high on the left wall: under the ceiling"),
        };
        foreach (var (point, expected, what) in cases)
        {
            check.OnCheckLimit(point);
            Assert.True(Vector3.Distance(expected, check.Node.Position) < 1e-3f, $"{what}: {check.Node.Position}, expected {expected}");
        }
    }

    // ---------------------------------------------------------------- the moves, played

    static void Lands(LevelWorld w, IDLE_STATE state, float x, float y, string what, float tolerance = 0.05f)
    {
        var h = w.Hero!;
        var p = h.Node.Position;
        Assert.True(h.IdleState == state && MathF.Abs(p.X - x) < tolerance && MathF.Abs(p.Y - y) < tolerance,
            $"{what}: {h.IdleState} at ({p.X:0.###}, {p.Y:0.###}), expected {state} at ({x}, {y})");
    }

    [Fact]
    public void Level_1_slides_along_the_floor_and_the_wall_between_flights()
    {
        using var w = new LevelWorld("Levels/Level 1", enemies: false);
        w.Shoot(1, -0.25f);     // at the floor ahead, the floor it stands on: a slide
        Lands(w, IDLE_STATE.GROUND, 0.2f, 0.8f, "slide along the floor");
        w.Shoot(1, 0.1f);
        Lands(w, IDLE_STATE.WALL, 3.33f, 1.16f, "flight to the right wall");
        Assert.Equal(1, w.Hero!.Facing);
        w.Shoot(0.25f, 1);      // up the wall it clings to: a slide
        Lands(w, IDLE_STATE.WALL, 3.33f, 3.04f, "slide up the right wall");
        w.Shoot(-0.6f, 1);
        Lands(w, IDLE_STATE.CELING, -2.046f, 10.8f, "flight to the ceiling");
    }

    [Fact]
    public void Level_2_crosses_from_wall_to_wall_over_the_step()
    {
        using var w = new LevelWorld("Levels/Level 2", enemies: false);
        w.Shoot(-1, 0.2f);
        Lands(w, IDLE_STATE.WALL, -3.33f, 1.0f, "flight to the left wall");
        Assert.Equal(-1, w.Hero!.Facing);
        w.Shoot(1, 0.8f);
        Lands(w, IDLE_STATE.WALL, 3.33f, 6.704f, "flight across to the right wall");
        Assert.Equal(1, w.Hero.Facing);
        w.Shoot(-1, -1.2f);     // down to the top of the step
        Lands(w, IDLE_STATE.GROUND, -0.257f, 3.2f, "flight to the step");
    }

    /// <summary>Aiming into an opening: the web finds nothing, so the target aimed at before stays.</summary>
    static void AimsIntoNothing(LevelWorld w, float x, float y)
    {
        w.Aim(x, y);
        var before = w.Hero!.hitPoint;
        w.Game.Host.Run(5);
        Assert.Equal(before, w.Hero.hitPoint);
        bool met = Phys.Raycast(w.Hero.Node.Position, Vector3.Normalize(new Vector3(x, y, 0)), out var hit, float.PositiveInfinity,
            Layers.GetMask("Default", "ItemTouch"));
        Assert.False(met, met ? $"the aim along ({x}, {y}) meets {hit.Node.Path}" : "");
    }

    [Fact]
    public void Level_3_misses_through_the_open_corner_and_reaches_its_part_ceiling()
    {
        using var w = new LevelWorld("Levels/Level 3", enemies: false);
        AimsIntoNothing(w, -0.3f, 1);   // over the low left wall and past the ceiling's end
        w.Release();
        // the press itself aimed along the facing, at the right wall: that target stayed
        Lands(w, IDLE_STATE.WALL, 3.33f, 0.8f, "after the miss");
        w.Shoot(-0.3f, 1);
        Lands(w, IDLE_STATE.CELING, 3.33f - 11.2f * 0.3f, 10.8f, "flight to the ceiling");
    }

    [Fact]
    public void Level_4_has_a_long_flight_from_the_floor_to_the_top_ledge()
    {
        using var w = new LevelWorld("Levels/Level 4", enemies: false);
        var start = w.Hero!.Node.Position;
        w.Shoot(5.6f, 13.2f);   // the ledge's underside, high on the right
        var end = w.Hero.Node.Position;
        Assert.Equal(IDLE_STATE.CELING, w.Hero.IdleState);
        Assert.Equal(12.0f, end.Y, 2);
        Assert.True(Vector3.Distance(start, end) > 12f, $"a flight of only {Vector3.Distance(start, end)}");
    }

    [Fact]
    public void Level_5_lands_on_a_platform_and_misses_above_the_low_wall()
    {
        using var w = new LevelWorld("Levels/Level 5", enemies: false);
        w.Shoot(1, -0.2f);
        Lands(w, IDLE_STATE.GROUND, 1.4f, 0.8f, "slide along the floor");
        w.Shoot(1, 2.5f);
        Lands(w, IDLE_STATE.WALL, 3.33f, 6.8f, "flight to the right wall");
        w.Shoot(-1, -0.5f);
        Lands(w, IDLE_STATE.GROUND, -0.27f, 5.8f, "flight down to the platform");
        Assert.Equal(-1, w.Hero!.Facing);
        AimsIntoNothing(w, -0.35f, 1);  // over the low left wall, where the ceiling does not reach
        w.Release();
        Lands(w, IDLE_STATE.WALL, -3.33f, 5.8f, "after the miss: the left wall the press aimed at");
        w.Shoot(1, 0.5f);
        Lands(w, IDLE_STATE.WALL, 3.33f, 9.365f, "flight across to the right wall");
        w.Shoot(-0.3f, 1);
        Lands(w, IDLE_STATE.CELING, 3.33f - 2.635f * 0.3f, 10.8f, "flight to the ceiling");
    }
}
