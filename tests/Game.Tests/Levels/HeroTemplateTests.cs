/*
 * Checks that the hero template, its skin models and their animators have the shape the hero code
 * relies on: child order, wired fields, state names, triggers and poses. The first two tests
 * inspect templates loaded from the asset store, with no level. The others call Worn, which opens
 * Level 1 and hands back the world, the hero and the model it wears; the caller disposes that
 * world. Pose tests drive the animator by hand (Play, then Update) and only then read node
 * positions, since a pose reaches the nodes through Update.
 */
using System.Numerics;
using System.Reflection;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Game.Tests.Levels;

/// <summary>The hero object, its skin models and its animation as the hero code expects to find them.</summary>
public class HeroTemplateTests
{
    /// <summary>
    /// Looks the field up by name on the object's runtime type, public or not. A missing field and
    /// a null value both throw, so a returned value is never null. A private field declared in a
    /// base class counts as missing, because reflection does not return those.
    /// </summary>
    static object? Field(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(o)
        ?? throw new Xunit.Sdk.XunitException($"{o.GetType().Name}.{name} is missing or not set");

    [Fact]
    public void The_hero_body_has_its_four_model_free_children_and_rests_without_gravity()
    {
        using var w = new LevelWorld();
        var hero = w.Assets.Load<Template>("Player/Hero")!.Root;
        var pc = hero.GetComponent<PlayerController>()!;
        Assert.Equal("Player", hero.Tag);
        Assert.Equal("Player", hero.LayerName);
        Assert.Equal(pc.numbObjectInPlayer, hero.ChildCount);
        // Together with the line above this ties three things: the template's child count, the
        // component's own number and 4. Adding a child to the hero means changing both the field
        // and this test.
        Assert.Equal(4, pc.numbObjectInPlayer);
        // the reload removes the first child whose name holds "Player": only models may
        Assert.DoesNotContain(hero.Children, c => c.Name.Contains("Player"));

        var body = hero.GetComponent<Rigidbody>()!;
        Assert.False(body.UseGravity);   // the hero switches gravity on only for mid-air aims and knock-backs
        Assert.True(body.Constraints.HasFlag(RigidbodyConstraints.FreezeRotation));
        Assert.True(body.Constraints.HasFlag(RigidbodyConstraints.FreezePositionZ));
        var capsule = hero.GetComponents<CapsuleCollider>().First();
        // Half of 1.8 around a centre at 0.1 puts the capsule's ends at -0.8 and 1.0 from the
        // hero's origin. The standing test below uses the same -0.8 as its ground line.
        Assert.Equal((1, 1.8f, 0.34f), (capsule.Direction, capsule.Height, capsule.Radius));
        Assert.Equal(new Vector3(0, 0.1f, -0.1f), capsule.Center);

        Assert.NotNull(pc.trail?.GetComponent<TrailRenderer>());
        Assert.NotNull(pc.playerCheck);
        // The count comes first because the check over all points would pass on an empty array.
        Assert.Equal(3, pc.checkPoint.Length);
        Assert.All(pc.checkPoint, p => Assert.True(p.IsChildOf(hero)));
        Assert.True(pc.isChangeLayer);
    }

    [Fact]
    public void Every_skin_of_the_tuning_lists_has_a_model_with_its_controller_wired()
    {
        using var w = new LevelWorld();
        var config = (GameConfig)w.Assets.Load<DataAsset>("Config/GameConfig")!;
        var skins = config.skinDataMain.Concat(config.skinDataXmas).Select(s => s.skinID).ToList();
        // Without a lower bound, empty tuning lists would let the loop below pass without checking
        // a single model.
        Assert.True(skins.Count >= 4);
        foreach (var id in skins)
        {
            var model = w.Assets.Load<Template>("Player/Player_" + id)?.Root;
            Assert.True(model != null, $"no model for skin {id}");
            Assert.Contains("Player", model!.Name);
            // The index is what matters here: inserting or reordering children of a skin model
            // breaks it even when the ragdoll is still present.
            Assert.Equal("Ragdoll", model.GetChild(2).Name);   // a lost duel shrinks the model's third child
            var anim = model.GetComponent<PlayerAnimationConrtoller>();
            Assert.NotNull(anim);
            // No assert is needed, as Field throws on a missing or unset one. The names are plain
            // strings, so renaming a field in the component shows up here when the test runs and
            // not when it compiles.
            foreach (var f in new[] { "anim", "direction", "up", "arrow", "animHit", "meshRenderer", "ropeL", "ropeR" })
                Field(anim!, f);
            var body = (Renderer)Field(anim!, "meshRenderer")!;
            // skin 14's body carries a second material, which its death and the bot's colouring replace
            Assert.Equal(id == 14 ? 2 : 1, body.MaterialCount);
            var hit = (Animator)Field(anim!, "animHit")!;
            Assert.NotNull(hit.Node.GetChild(0).GetComponent<MeshRenderer>());
            var arrow = (Node)Field(anim!, "arrow")!;
            Assert.True(arrow.ChildCount > 0, "the arrow's first child is the pointer that turns");
        }
    }

    /// <summary>A hero standing in Level 1 with its model made, the way the game makes it.</summary>
    static (LevelWorld, PlayerController, Node model) Worn()
    {
        var w = new LevelWorld("Levels/Level 1");
        var hero = w.Hero!;
        // The template holds no child named "Player", so a model at index 0 shows that the hero's
        // start has made one and put it first.
        var model = hero.Node.GetChild(0);
        Assert.StartsWith("Player_", model.Name);
        return (w, hero, model);
    }

    /// <summary>
    /// World position of the point half a unit up the mesh's own Y axis, so the node's scale and
    /// rotation are taken into account.
    /// </summary>
    static Vector3 Top(Node meshNode) => meshNode.TransformPoint(new Vector3(0, 0.5f, 0));

    static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void A_worn_model_faces_its_way_shows_its_right_side_and_aims_in_world_axes()
    {
        var (w, hero, model) = Worn();
        // A deconstructed tuple cannot be declared with using, so a second variable takes over
        // disposing the world.
        using var _ = w;
        var p = hero.Node.Position;
        Near(Vector3.UnitX, model.Forward, 1e-3f, "model forward at facing +1");
        // Forward along +X alone would leave the model free to roll; fixing its right side to -Z
        // as well settles the whole orientation.
        Near(-Vector3.UnitZ, model.Right, 1e-3f, "model right side toward the camera");
        Near(p + new Vector3(0, -0.772f, 0), model.Position, 1e-3f, "model feet");

        var direction = model.Find("Aim/Direction")!;
        var up = model.Find("Aim/Direction/Up")!;
        Near(Vector3.UnitY, Vector3.Normalize(up.Position - direction.Position), 1e-3f, "an unturned aim points up");

        // standing: both boots on the ground line (toe or heel), the head inside the capsule's top
        float ground = p.Y - 0.8f;
        foreach (var side in new[] { "L", "R" })
        {
            var boot = model.Find($"Ragdoll/Hips/Leg{side}/Knee{side}/Boot")!;
            // Takes the lower of the sole's front and back edges, so a boot resting on its toe
            // with the heel raised still counts as grounded.
            float sole = MathF.Min(boot.TransformPoint(new Vector3(0, -0.5f, 0.5f)).Y, boot.TransformPoint(new Vector3(0, -0.5f, -0.5f)).Y);
            Assert.InRange(sole, ground - 0.04f, ground + 0.04f);
        }
        Assert.InRange(Top(model.Find("Ragdoll/Hips/Spine/Head/HeadMesh")!).Y, p.Y + 0.8f, p.Y + 1.05f);
    }

    [Fact]
    public void Surface_poses_touch_the_surface_the_hero_is_snapped_to()
    {
        var (w, hero, model) = Worn();
        using var _ = w;
        var anim = model.GetComponent<Animator>()!;
        var p = hero.Node.Position;
        // Speed 0 and a zero-length update show the first frame of the state without time moving
        // on. Positions must be read after this call.
        void Hold(string state) { anim.Speed = 0; anim.Play(state, 0, 0f); anim.Update(0f); }
        Vector3 Glove(string side) => model.Find($"Ragdoll/Hips/Spine/Arm{side}/Hand{side}/Glove")!.Position;

        // hanging: the hero is 1.2 below the ceiling line and the gloves grip it
        Hold("Celing_Idle");
        // The 0.09 goes from the glove's centre to its gripping side, so the centre itself may lie
        // 0.96 to 1.21 above the hero.
        foreach (var s in new[] { "L", "R" })
            Assert.InRange(Glove(s).Y + 0.09f, p.Y + 1.05f, p.Y + 1.3f);
        // clinging: the wall is 0.47 ahead, the gloves and boots are on it
        Hold("Wall_Idle");
        foreach (var s in new[] { "L", "R" })
            Assert.InRange(Glove(s).X - p.X + 0.09f, 0.35f, 0.62f);
        var boot = model.Find("Ragdoll/Hips/LegL/KneeL/Boot")!.TransformPoint(new Vector3(0, 0, 0.5f));
        Assert.InRange(boot.X - p.X, 0.3f, 0.6f);
    }

    [Fact]
    public void Every_trigger_of_the_hero_reaches_its_pose_and_the_idles_settle_on_the_clips_the_watchdog_accepts()
    {
        var (w, _, model) = Worn();
        using var _w = w;
        var anim = model.GetComponent<Animator>()!;
        // State is what must show just after the cross-fade, SettledClip what must play about a
        // second later. They differ only for the three landings, which run on into their idle.
        var cases = new (string Trigger, string State, string SettledClip)[]
        {
            ("idle1", "Ground_Rebounce", "Ground_Idle"), ("idle2", "Wall_Rebounce", "Wall_Idle"),
            ("idle3", "Celing_Rebounce", "Celing_Idle"), ("idle4", "Air_Idle", "Air_Idle"),
            ("see1", "Aim_Ground", "Aim_Ground"), ("see2", "Aim_Wall", "Aim_Wall"),
            ("see3", "Aim_Celing", "Aim_Celing"), ("see4", "Aim_Air", "Aim_Air"),
            ("swing1", "Swing_01", "Swing_01"), ("swing2", "Swing_02", "Swing_02"),
            ("swing3", "Swing_03", "Swing_03"), ("swing4", "Swing_04", "Swing_04"), ("die", "Die", "Die"),
        };
        foreach (var from in new[] { "Aim_Ground_Idle", "Wall_Idle", "Aim_Air", "Die" })
            foreach (var (trigger, state, settled) in cases)
            {
                // Three pairs are skipped (Wall_Idle with idle2, Aim_Air with see4, Die with die),
                // which leaves 49 of the 52.
                if (from == state || (from == "Wall_Idle" && trigger == "idle2")) continue;   // already there: below
                anim.Speed = 1;
                anim.Rebind();
                anim.Play(from, 0, 0f);
                // Enters the starting state before the trigger is set, so the transition under
                // test really leaves from it.
                anim.Update(0f);
                anim.SetTrigger(trigger);
                anim.Update(0.02f);
                anim.Update(0.2f);   // past the cross-fade
                // the first idle of a fresh model has no landing to show
                var expected = from == "Aim_Ground_Idle" && trigger == "idle1" ? "Ground_Idle" : state;
                Assert.True(anim.GetCurrentStateInfo(0).IsName(expected), $"{trigger} from {from}: in {anim.GetCurrentStateInfo(0).Name}, expected {expected}");
                // A trigger that is not consumed would stay set and could fire a later, unwanted
                // transition.
                Assert.False(anim.IsTriggerSet(trigger), $"{trigger} from {from} was left waiting");
                // One second in frame-sized steps, long enough for a landing to end and hand over
                // to its idle.
                for (int i = 0; i < 60; i++) anim.Update(1 / 60f);
                Assert.Equal(settled, anim.GetCurrentClipName(0));
            }
        // asked again while its pose shows, an idle is taken without replaying the landing
        anim.Play("Ground_Idle", 0, 0.3f);
        anim.Update(0f);
        anim.SetTrigger("idle1");
        anim.Update(0.3f);
        Assert.Equal("Ground_Idle", anim.GetCurrentClipName(0));
        Assert.False(anim.IsTriggerSet("idle1"));
        foreach (var state in new[] { "Attack_01", "Attack_02", "Attack_03", "Aim_Ground_Idle" })
            Assert.True(anim.HasState(0, state), $"no state {state}");

        // the hit flash shows its glow while "OnHit" holds and hides it on "OnNormal"
        var hit = model.Find("Ragdoll/Hips/Spine/HitFlash")!;
        // The flash has an animator of its own, so updating the body's does not move it and it is
        // stepped separately here.
        var flash = hit.GetComponent<Animator>()!;
        var glow = hit.Find("HitGlow")!;
        Assert.Equal(Vector3.Zero, glow.LocalScale);
        flash.SetTrigger("OnHit");
        flash.Update(0.01f);
        flash.Update(0.01f);
        Assert.Equal(Vector3.One, glow.LocalScale);
        flash.SetTrigger("OnNormal");
        flash.Update(0.01f);
        flash.Update(0.01f);
        Assert.Equal(Vector3.Zero, glow.LocalScale);
        // Comes last so that it covers everything the animators were asked to do above.
        Assert.Empty(w.Complaints);
    }

    [Fact]
    public void The_aim_pose_points_the_arm_the_way_the_aim_angle_says()
    {
        var (w, hero, model) = Worn();
        using var _ = w;
        var anim = model.GetComponent<Animator>()!;
        // aim angle: 0 up, 90 screen left (behind a hero facing +1), 180 down, 270 ahead
        var cases = new (string State, string Arm, float Angle, Vector3 Expected)[]
        {
            ("Aim_Ground", "ArmL", 0, Vector3.UnitY), ("Aim_Ground", "ArmL", 270, Vector3.UnitX),
            ("Aim_Ground", "ArmL", 90, -Vector3.UnitX), ("Aim_Wall", "ArmR", 270, Vector3.UnitX),
            ("Aim_Celing", "ArmR", 180, -Vector3.UnitY), ("Aim_Air", "ArmR", 225, Vector3.Normalize(new Vector3(1, -1, 0))),
        };
        foreach (var (state, arm, angle, expected) in cases)
        {
            anim.Speed = 0;
            // The aim states are read as a full turn laid out over the clip, so the angle becomes
            // a fraction of its length: 270 gives 0.75 and 225 gives 0.625, halfway between down
            // and ahead.
            anim.Play(state, 0, angle / 360f);
            anim.Update(0f);
            var shoulder = model.Find($"Ragdoll/Hips/Spine/{arm}")!;
            // The arm's last letter picks the hand on the same side: ArmL leads to HandL.
            var hand = shoulder.Find($"Hand{arm[^1]}")!;
            var pointing = hand.Position - shoulder.Position;
            pointing.Z = 0;
            // the arm swings in the screen plane; spread and spine lean allow a little slack
            Assert.True(Vector3.Dot(Vector3.Normalize(pointing), expected) > 0.9f,
                $"{state} at {angle}°: {arm} points {Vector3.Normalize(pointing)}, expected {expected}");
        }
    }
}
