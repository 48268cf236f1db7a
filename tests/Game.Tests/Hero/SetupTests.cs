/*
 * Checks how a hero gets its model from the stored skin, how the model is swapped or kept, and
 * what a revive and a flight leave behind. The stored skin is read when the hero spawns, so tests
 * that choose one call Data.SetSkinPlayer before SpawnHero. The model sits at child index 0 and
 * brings two web ends that live at the root of the world, which is why their count tells whether
 * an old model was fully removed. The event test opens the static GameEvents stream only around
 * its own shot.
 */
using System.Numerics;
using System.Text;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace Vortana.Game.Tests.Hero;

/// <summary>The hero's creation, its skin model, the revive point, and what it tells the event stream.</summary>
public class SetupTests
{
    /// <summary>
    /// Web ends are not children of the hero, so they are counted among the roots; the Exists check
    /// leaves out destroyed ones.
    /// </summary>
    static int Ends(HeroRoom room) => room.Host.Runtime.Roots.Count(n => n.Name == "End" && n.Exists);

    [Fact]
    public void The_stored_skin_picks_the_model_which_is_set_up_under_the_hero()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        Data.SetSkinPlayer(7);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        var model = hero.Node.GetChild(0);
        Assert.Equal("Player_7", model.Name);
        Assert.Equal(7, hero.GetSkinId());
        Assert.Same(model.GetComponent<PlayerAnimationConrtoller>(), hero.AnimController);
        Assert.Equal(new Vector3(0, -0.772f, 0), model.LocalPosition);
        // Rotations are compared by the angle between them, which tolerates rounding in the
        // quaternions.
        Assert.True(MathX.Angle(MathX.Euler(0, 180, 0), model.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(1.15f), model.LocalScale);
        Assert.True(MathX.Angle(MathX.Euler(0, -90, 0), hero.Node.LocalRotation) < 0.01f);
        Assert.Equal("Player", hero.Node.LayerName);
        Assert.Equal((ACTION_STATE.IDLE, IDLE_STATE.GROUND), (hero.ActionState, hero.IdleState));
        Assert.Equal(2, Ends(room));                       // both web ends live in the world
    }

    /// <summary>
    /// The spawned hero has one child, its model. With numbObjectInPlayer at 0, 1 &gt; 0 marks that
    /// child as an old model to remove; with 1, 1 &gt; 1 is false and it stays beside the new one.
    /// </summary>
    [Theory]
    [InlineData(0, false)]     // more children than the hero has without a model: the old model goes
    [InlineData(1, true)]      // no more: nothing is taken to be a model
    public void A_skin_change_replaces_the_old_model_only_when_the_hero_has_more_children_than_its_own(int ownChildren, bool oldKept)
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), h => h.numbObjectInPlayer = ownChildren);
        var old = hero.Node.GetChild(0);

        hero.ReloadCharacterVer2(7);
        room.Step();

        // The new model takes index 0 even when the old one is kept.
        Assert.Equal("Player_7", hero.Node.GetChild(0).Name);
        Assert.Equal(oldKept, old.Exists);
        Assert.Equal(oldKept ? 4 : 2, Ends(room));         // a replaced model takes its web ends with it
    }

    [Fact]
    public void A_skin_without_a_model_keeps_the_current_one_and_says_which_is_missing()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var model = hero.Node.GetChild(0);
        // Set so that the reload has something to clear, which shows that the reset runs although
        // no model was found.
        hero.isWin = true;

        hero.ReloadCharacterVer2(42);
        room.Step();

        Assert.True(model.Exists);
        Assert.Equal(1, hero.GetSkinId());
        Assert.NotNull(hero.AnimController);
        Assert.False(hero.isWin);                          // the reset still runs
        Assert.Contains(room.Game.LogLines, l => l.StartsWith("error:") && l.Contains("Player/Player_42"));
    }

    [Theory]
    [InlineData(42)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_skin_without_a_model_starts_the_hero_in_skin_1_and_it_shoots(int stored)
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 6, -1, 20);
        Data.SetSkinPlayer(stored);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        Assert.Equal(1, hero.GetSkinId());
        Assert.NotNull(hero.AnimController);
        Assert.Equal("Player_1", hero.Node.GetChild(0).Name);
        // The closing quote ends the match right after the number, and Single demands that the
        // missing model is reported exactly once.
        Assert.Single(room.Game.LogLines, l => l.Contains($"Player/Player_{stored}'"));
        Assert.Equal(stored, Data.GetSkinPlayer());       // the stored choice is left alone

        // A full shot proves that the fallback model is wired up for use, not merely present.
        room.Shoot(new Vector3(6, 3, HeroRoom.Depth));
        Assert.True(room.RunUntilIdle());
        Assert.Equal(IDLE_STATE.WALL, hero.IdleState);
    }

    [Fact]
    public void A_revive_puts_the_hero_back_on_the_last_ground_it_landed_on_with_a_fresh_model()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 0, 4, "Ledge");
        var lower = room.Ground(2, 10, 2, "Lower");
        room.Wall(ENV_TYPE.WALL_RIGHT, 12, -10, 20);
        var hero = room.SpawnHero(new Vector3(-1, 4.8f, HeroRoom.Depth));
        room.Shoot(new Vector3(6, 2, HeroRoom.Depth));
        Assert.True(room.RunUntilIdle());
        var landedAt = hero.Node.Position;

        // Dying on the way to the wall separates the last ground landed on from the surface last
        // aimed at; the revive must choose the former.
        room.Shoot(new Vector3(12, 5, HeroRoom.Depth));   // off to a wall, and dead on the way
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        room.Run(0.1f);
        var model = hero.Node.GetChild(0);
        hero.SetStateDie();
        // The flag is static, so it is raised here by hand to show that Revive lowers it.
        PlayerController.isGameOver = true;

        hero.Revive();
        room.Step();

        Assert.False(PlayerController.isGameOver);
        Assert.False(model.Exists);
        Assert.Equal(landedAt, hero.Node.Position);
        Assert.Same(lower, hero.lastTarget);
        Assert.Equal((ACTION_STATE.IDLE, IDLE_STATE.GROUND), (hero.ActionState, hero.IdleState));
        Assert.Equal("idle1", room.Anim.lastNameAnim);
        // A press that leads to SEE shows that the revived hero takes input again.
        room.Press();
        Assert.Equal(ACTION_STATE.SEE, hero.ActionState);
    }

    [Fact]
    public void A_flight_reports_the_hero_the_web_the_time_scale_and_the_landing()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 6, -1, 10);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var stream = new MemoryStream();
        // The stream is opened after the spawn, so the lines come from the shot onward, and the
        // test keeps ownership of it for reading after the close.
        GameEvents.Open(stream, ownsStream: false);
        try
        {
            room.Shoot(new Vector3(6, 3, HeroRoom.Depth));
            Assert.True(room.Host.RunUntil(() => hero.IdleState == IDLE_STATE.WALL, 120));
        }
        finally { GameEvents.Close(); }

        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // All parts must occur in one and the same line, in any order, so the checks do not depend
        // on the order of the fields.
        bool Has(params string[] parts) => lines.Any(l => parts.All(p => l.Contains(p, StringComparison.Ordinal)));
        Assert.True(Has("\"event\":\"hero\"", "\"action\":\"SEE\""));
        Assert.True(Has("\"event\":\"hero\"", "\"action\":\"FLY\""));
        Assert.True(Has("\"event\":\"hero\"", "\"idle\":\"AIR\""));
        Assert.True(Has("\"event\":\"web\"", "\"what\":\"shot\""));
        Assert.True(Has("\"event\":\"web\"", "\"what\":\"arrived\""));
        Assert.True(Has("\"event\":\"time_scale\"", "\"writer\":\"hero\"", "\"value\":1"));
        Assert.True(Has("\"event\":\"landed\"", "\"surface\":\"Wall\"", "\"idle\":\"WALL\""));
    }
}
