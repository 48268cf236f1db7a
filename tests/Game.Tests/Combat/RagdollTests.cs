/*
 * Checks the ragdoll at rest and in use. One test instantiates each skin listed in GameData on its
 * own and inspects the RagdollView on its root: bodies kinematic, colliders off, animator linked.
 * The other loads Level 1, places an enemy beside the hero, hits the hero and steps the host by
 * frames through the delay, the fall and the final rest. Both rely on the same part names, and
 * measurements taken before the hit are the baseline for those after it.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Game.Tests.Levels;

namespace Vortana.Game.Tests.Combat;

/// <summary>The hero's ragdoll as the game ships it: parts under every skin model, and a death in a real room.</summary>
public class RagdollTests
{
    static readonly string[] Joints = { "Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    [Fact]
    public void Every_skin_model_has_a_ragdoll_whose_parts_wait_kinematic_with_their_colliders_off()
    {
        using var world = new LevelWorld();
        var skins = GameData_Skins(world);
        Assert.NotEmpty(skins);
        foreach (int skin in skins)
        {
            var model = world.Assets.Instantiate("Player/Player_" + skin);
            Assert.True(model != null, $"Player_{skin} did not load");
            world.Game.Host.Step();
            var ragdoll = model!.GetComponent<RagdollView>();
            Assert.True(ragdoll != null, $"Player_{skin} has no RagdollView on its root");
            Assert.Same(model.GetComponent<Animator>(), ragdoll!.anim);
            // Both name lists are sorted, so the order of the bodies is free, but a missing, extra
            // or doubled part still fails.
            var names = ragdoll.rigidbodies.Select(b => b.Node.Name).ToArray();
            Assert.Equal(Joints.Order(), names.Order());
            foreach (var body in ragdoll.rigidbodies)
            {
                Assert.True(body.IsKinematic, $"Player_{skin}/{body.Node.Name} is not kinematic");
                Assert.Equal("Ragdoll", body.Node.LayerName);
                var own = body.Node.GetComponent<Collider>();
                Assert.True(own != null && !own.Enabled, $"Player_{skin}/{body.Node.Name} needs one collider, off");
            }
            Assert.Equal(Joints.Length, ragdoll.colliders.Length);
            World.Destroy(model);
        }
    }

    /// <summary>
    /// The unused parameter makes a caller hold a live world before the static skin lists are read.
    /// </summary>
    static List<int> GameData_Skins(LevelWorld _)
    {
        var ids = new List<int>();
        foreach (var s in GameData.SkinDataMain) ids.Add(s.skinID);
        foreach (var s in GameData.SkinDataXmas) ids.Add(s.skinID);
        return ids;
    }

    [Fact]
    public void A_killed_hero_falls_as_one_body_onto_the_floor_away_from_the_blow()
    {
        using var world = new LevelWorld("Levels/Level 1");
        var hero = world.Hero!;
        var host = world.Game.Host;
        var enemyNode = host.Spawn("Enemy");
        enemyNode.Tag = "Enemy";
        // The enemy stands 1.5 to the right, so the throw must lower X. It also has to be alive,
        // because a hit counts for nothing when no living enemy is left.
        enemyNode.Position = hero.Node.Position + new Vector3(1.5f, 0.3f, 0f);
        enemyNode.AddComponent<TestEnemy>();
        hero.StartGame();
        host.Step();

        var ragdoll = hero.GetComponentInChildren<RagdollView>()!;
        var hips = ragdoll.rigidbodies.First(b => b.Node.Name == "Hips");
        var head = ragdoll.rigidbodies.First(b => b.Node.Name == "Head");
        // Taken in the standing pose; the same distance after the fall, within 0.15, shows that
        // the joints held.
        float neck = Vector3.Distance(hips.Node.Position, head.Node.Position);
        float startX = hips.Node.Position.X;

        hero.OnHit(enemyNode.Position, false);
        // At 60 frames a second, 11 frames are about 0.18 s, just short of the 0.2 s delay; two
        // more make about 0.22 s, just past it.
        host.Run(11);
        Assert.True(hips.IsKinematic);                      // the ragdoll waits 0.2 s
        host.Run(2);
        Assert.False(hips.IsKinematic);
        Assert.False(ragdoll.anim!.Enabled);
        Assert.All(ragdoll.colliders, col => Assert.True(col.Enabled));

        host.RunSeconds(3f);
        foreach (var body in ragdoll.rigidbodies)
        {
            var p = body.Node.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{body.Node.Name} at {p}");
            Assert.InRange(p.Y, -0.05f, 1.5f);               // on the floor (its top is at 0), not through it
        }
        Assert.True(hips.Node.Position.X < startX, "thrown away from the blow");
        Assert.True(ragdoll.IsAsleep, "at rest on the floor, the body sleeps");
        Assert.All(ragdoll.rigidbodies, b => Assert.True(b.IsSleeping, b.Node.Name));
        Assert.InRange(Vector3.Distance(hips.Node.Position, head.Node.Position), neck - 0.15f, neck + 0.15f);
        Assert.Empty(world.Complaints);
    }
}
