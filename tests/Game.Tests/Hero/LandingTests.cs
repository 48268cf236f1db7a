using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Hero;

/// <summary>Where the hero ends up: the corrected landing point of each surface, the facing on walls.</summary>
public class LandingTests
{
    [Theory]
    [InlineData("ground", 2.1f, 2f, 0f, 2.8f)]         // just above a ground whose reference is at y = 2
    [InlineData("ceiling", 4.9f, 5f, 0f, 3.8f)]        // just under a ceiling at y = 5
    [InlineData("right wall", 2f, 6f, 5.53f, 2f)]      // 0.47 short of a wall on the right
    [InlineData("left wall", 2f, -6f, -5.53f, 2f)]     // 0.47 past a wall on the left
    public void The_corrector_snaps_a_point_to_the_nearby_surface_in_the_gameplay_plane(string surface, float near, float at, float x, float y)
    {
        using var room = new HeroRoom();
        var point = surface switch
        {
            "ground" => Point(room.Ground(-10, 10, at), 0, near),
            "ceiling" => Point(room.Ceiling(-10, 10, at), 0, near),
            "right wall" => Point(room.Wall(ENV_TYPE.WALL_RIGHT, at, -10, 10), at - 0.1f, near),
            _ => Point(room.Wall(ENV_TYPE.WALL_LEFT, at, -10, 10), at + 0.1f, near),
        };
        var check = room.Host.Spawn("Check").AddComponent<PlayerCheck>();

        check.OnCheckLimit(point + new Vector3(0, 0, 0.5f));   // off the plane: the depth is put back

        Assert.Equal(new Vector3(x, y, HeroRoom.Depth), check.Node.Position);
        Assert.Equal(HeroRoom.Depth, check.Node.LocalPosition.Z);
    }

    static Vector3 Point(Node _, float x, float y) => new(x, y, HeroRoom.Depth);

    [Fact]
    public void A_corrector_riding_under_the_turned_hero_still_ends_in_the_gameplay_plane()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 2);
        var hero = room.SpawnHero(new Vector3(0, 2.8f, HeroRoom.Depth));
        room.Corrector.Node.SetParent(hero.Node, false);   // the shipped hero carries its corrector as a child
        hero.Node.LocalScale = new Vector3(1, 1, -1);

        room.Corrector.OnCheckLimit(new Vector3(3, 2.3f, HeroRoom.Depth));

        Assert.True(Vector3.Distance(new Vector3(3, 2.8f, HeroRoom.Depth), room.Corrector.Node.Position) < 1e-4f,
            $"corrected to {room.Corrector.Node.Position}");
    }

    [Theory]
    [InlineData("ground", 6f, 2.8f, IDLE_STATE.GROUND)]
    [InlineData("ceiling", 3f, 3.8f, IDLE_STATE.CELING)]
    [InlineData("right wall", 5.53f, 3f, IDLE_STATE.WALL)]
    [InlineData("left wall", -5.53f, 3f, IDLE_STATE.WALL)]
    public void A_flight_lands_on_the_corrected_point_of_each_surface(string surface, float x, float y, IDLE_STATE state)
    {
        using var room = new HeroRoom();
        var start = new Vector3(0, 0.8f, HeroRoom.Depth);
        Vector3 aim;
        Node target;
        if (surface == "ground")
        {
            // From a high ledge down onto a ground whose top (and reference) is at y = 2.
            room.Ground(-10, 0, 4, "Ledge");
            target = room.Ground(2, 10, 2);
            start = new Vector3(-1, 4.8f, HeroRoom.Depth);
            aim = new Vector3(6, 2, HeroRoom.Depth);
        }
        else
        {
            room.Ground(-10, 10, 0);
            target = surface switch
            {
                "ceiling" => room.Ceiling(-10, 10, 5),
                "right wall" => room.Wall(ENV_TYPE.WALL_RIGHT, 6, -1, 10),
                _ => room.Wall(ENV_TYPE.WALL_LEFT, -6, -1, 10),
            };
            aim = surface switch
            {
                "ceiling" => new Vector3(3, 5, HeroRoom.Depth),
                "right wall" => new Vector3(6, 3, HeroRoom.Depth),
                _ => new Vector3(-6, 3, HeroRoom.Depth),
            };
        }
        var hero = room.SpawnHero(start);

        room.Shoot(aim);
        Assert.Equal(ACTION_STATE.FLY, hero.ActionState);
        Assert.True(room.RunUntilIdle());

        Assert.Equal(state, hero.IdleState);
        Assert.Same(target, hero.lastTarget);
        Assert.True(Vector3.Distance(new Vector3(x, y, HeroRoom.Depth), hero.Node.Position) < 0.02f, $"landed at {hero.Node.Position}");
        Assert.False(hero.CheckMove());
        Assert.Equal("Player", hero.Node.LayerName);
        Assert.Equal("idle" + (int)state, room.Anim.lastNameAnim);
        Assert.Equal(x > 0 ? 1 : -1, hero.Facing);
    }

    // The walls' reference lines lie 0.5 inside their faces, so the body touches the wall well before the end of the flight.
    [Theory]
    [InlineData(ENV_TYPE.WALL_LEFT, -6f, -1, 100f, -1f)]
    [InlineData(ENV_TYPE.WALL_RIGHT, 6f, 1, 200f, 1f)]
    public void A_wall_touched_sets_the_facing_and_an_undragged_press_then_aims_along_it(ENV_TYPE side, float face, int facing, float angle, float aimX)
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var wall = room.Wall(side, face, -1, 10, inset: 0.5f);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        room.Shoot(new Vector3(face, 3, HeroRoom.Depth));
        // Touching the wall ends the move; the wall idle state comes when the flight reaches its point.
        Assert.True(room.Host.RunUntil(() => hero.IdleState == IDLE_STATE.WALL, 120));
        Assert.Same(wall, hero.lastTarget);
        Assert.Equal(facing, hero.Facing);
        Assert.Equal(angle, hero.zRotate);

        room.Press();
        room.Step();
        Assert.Equal(new Vector2(aimX, 0), hero.vectorLookAt);
        Assert.Equal("see2", room.Anim.lastNameAnim);
    }
}
