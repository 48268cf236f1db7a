/*
 * Checks the animator's state machine and the poses it writes: triggers, exit times, cross-fades,
 * layers, root motion, rebinding and sampling. Each test builds a Rig from controller JSON, steers
 * it with calls such as Play or SetTrigger, advances it by whole 0.1 s frames and reads back state
 * info or node transforms. Most clips turn the arm linearly about z over one second, so an
 * expected angle is the normalised time multiplied by the clip's end angle. State and parameter
 * changes are generally seen only after a frame has run, so the number of frames before an
 * assertion matters.
 */
using System.Numerics;
using Vortana.Engine.Animation;

namespace Vortana.Engine.Tests.Animation;

public class AnimatorTests
{
    // Intro cannot take "attack"; Idle can. Attack and Intro leave by exit time.
    static readonly string Combat = $$"""
    {
      "parameters": { "attack": "trigger", "ready": { "type": "bool", "default": true } },
      "layers": [ { "default": "Intro", "states": [
        { "name": "Intro",  "clip": {{Rig.ArmClip("Intro", 0, 10)}},  "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
        { "name": "Idle",   "clip": {{Rig.ArmClip("IdleClip", 0, 0, loop: true)}}, "transitions": [ { "to": "Attack", "when": "attack" } ] },
        { "name": "Attack", "clip": {{Rig.ArmClip("Slash", 0, 90)}},  "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
      ] } ]
    }
    """;

    [Fact]
    public void A_trigger_set_twice_before_its_transition_fires_it_once()
    {
        using var rig = new Rig(Combat);
        // Skips Intro, which has no transition on the trigger and would hold it back for a second.
        rig.Anim.Play("Idle");
        rig.Anim.SetTrigger("attack");
        rig.Anim.SetTrigger("attack");
        rig.Run(1);
        Assert.Equal("Attack", rig.State());
        // Taking the transition clears the flag, and two sets are one flag, not a count. Nothing
        // is left to start a second attack once this one ends.
        Assert.False(rig.Anim.IsTriggerSet("attack"));
        Assert.True(rig.Host.RunUntil(() => rig.State() == "Idle", 20));
        rig.Run(15);
        Assert.Equal("Idle", rig.State());
    }

    [Theory]
    [InlineData(false, "Attack")]
    [InlineData(true, "Idle")]
    public void A_trigger_no_transition_takes_stays_set_until_a_state_takes_it_or_it_is_reset(bool reset, string endState)
    {
        using var rig = new Rig(Combat);
        rig.Anim.SetTrigger("attack");
        // Intro is at 0.5 here. Its only way out is the exit time of 1, so the trigger stays
        // pending.
        rig.Run(5);
        Assert.Equal("Intro", rig.State());
        Assert.True(rig.Anim.IsTriggerSet("attack"));
        if (reset) rig.Anim.ResetTrigger("attack");
        Assert.True(rig.Host.RunUntil(() => rig.State() == "Idle", 20));
        // The frame that enters Idle does not also take Idle's own transition. The trigger is
        // therefore still visible here unless it was reset, and Attack starts one frame later.
        Assert.Equal(!reset, rig.Anim.IsTriggerSet("attack"));
        rig.Run(1);
        Assert.Equal(endState, rig.State());
        Assert.Equal(endState == "Attack" ? "Slash" : "IdleClip", rig.Anim.GetCurrentClipName(0));
        // Holds for both rows: the flag was cleared by the reset or used up by the transition.
        Assert.False(rig.Anim.IsTriggerSet("attack"));
    }

    [Fact]
    public void Exit_times_wait_for_the_normalised_time_and_a_looping_state_waits_for_the_next_pass()
    {
        string json = $$"""
        {
          "parameters": { "ready": "bool" },
          "layers": [ { "states": [
            { "name": "A", "clip": {{Rig.ArmClip("A")}}, "transitions": [ { "to": "B", "exitTime": 0.45 } ] },
            { "name": "L", "loop": true, "clip": {{Rig.ArmClip("L", loop: true)}}, "transitions": [ { "to": "B", "exitTime": 0.75, "when": "ready" } ] },
            { "name": "B", "clip": {{Rig.ArmClip("B")}} }
          ] } ]
        }
        """;
        using var rig = new Rig(json);
        // Four frames give 0.4, just short of the exit time 0.45; the fifth gives 0.5 and passes
        // it. No default state is named, so the first one listed, A, is where play begins.
        rig.Run(4);
        Assert.Equal("A", rig.State());
        rig.Run(1);
        Assert.Equal("B", rig.State());

        rig.Anim.Play("L");
        rig.Run(8);                                   // 0.8: past this pass's exit time, but not ready
        rig.Anim.SetBool("ready", true);
        // The condition is now true, but 0.75 of the first pass went by while it was false. The
        // next chance is 1.75, so 1.3 must still be L.
        rig.Run(5);                                   // 1.3
        Assert.Equal("L", rig.State());
        rig.Run(5);                                   // 1.8: the second pass reached 0.75
        Assert.Equal("B", rig.State());
    }

    [Fact]
    public void Play_at_a_normalised_time_with_speed_zero_holds_the_pose_there()
    {
        using var rig = new Rig(Combat);
        // With speed 0 the time stays exactly where Play puts it, which is what allows the
        // normalised times below to be compared without a tolerance.
        rig.Anim.Speed = 0f;
        rig.Anim.Play("Attack", 0, 0.5f);
        rig.Run(5);
        // Half of Attack's turn from 0 to 90 degrees.
        Assert.True(rig.ArmOffFrom(0, 0, 45) < 0.01f, $"arm at {rig.Arm.LocalEulerAngles}");
        var info = rig.Anim.GetCurrentStateInfo(0);
        Assert.Equal(("Attack", 0.5f, 1f, false), (info.Name, info.NormalizedTime, info.Length, info.Loop));

        rig.Anim.Play("Attack", 0, 0.25f);            // scrubbing by angle
        rig.Run(1);
        Assert.True(rig.ArmOffFrom(0, 0, 22.5f) < 0.01f, $"arm at {rig.Arm.LocalEulerAngles}");

        rig.Anim.Play("Attack");                      // already playing: carries on where it is
        rig.Run(1);
        // Leaving the time out is not the same as passing 0: without it a state that is already
        // playing keeps its time.
        Assert.Equal(0.25f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime);
        rig.Anim.Play("Attack", 0, 0f);               // 0 restarts it
        rig.Run(1);
        Assert.Equal(0f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Rebind_goes_back_to_the_default_state_the_parameters_defaults_and_the_rest_pose()
    {
        string json = $$"""
        {
          "parameters": { "ready": { "type": "bool", "default": true }, "attack": "trigger" },
          "layers": [ { "states": [
            { "name": "Still", "clip": { "length": 1, "tracks": [ { "path": "Body", "scale": [[0, 1, 1, 1]] } ] } },
            { "name": "Reach", "clip": { "length": 1, "tracks": [ { "path": "Body/Arm", "position": [[0, 0, 0, 0], [1, 0, 0, 4]], "rotation": [[0, 0, 0, 0], [1, 0, 0, 90]] } ] } }
          ] } ]
        }
        """;
        using var rig = new Rig(json);
        var restPos = new Vector3(0, 1, 0);
        var restRot = MathX.Euler(10, 0, 0);
        // The rest pose is changed after the controller was assigned but before anything plays,
        // and Rebind must return to this pose. An animator that recorded rest when the controller
        // was set would fail here.
        rig.Arm.LocalPosition = restPos;
        rig.Arm.LocalRotation = restRot;
        rig.Anim.Play("Reach");
        rig.Run(5);
        // Halfway through Reach the arm is at (0, 0, 2), well away from its rest position.
        Assert.NotEqual(restPos, rig.Arm.LocalPosition);
        rig.Anim.SetBool("ready", false);
        rig.Anim.SetTrigger("attack");

        // No frame runs between this call and the checks that follow, so Rebind itself has to
        // restore the pose, the state and the parameters.
        rig.Anim.Rebind();
        Assert.Equal(restPos, rig.Arm.LocalPosition);
        Assert.True(MathX.Angle(restRot, rig.Arm.LocalRotation) < 0.01f);
        var info = rig.Anim.GetCurrentStateInfo(0);
        Assert.Equal(("Still", 0f), (info.Name, info.NormalizedTime));
        Assert.True(rig.Anim.GetBool("ready"));
        Assert.False(rig.Anim.IsTriggerSet("attack"));
        rig.Run(3);                                   // "Still" does not animate the arm: it stays at rest
        Assert.Equal(restPos, rig.Arm.LocalPosition);
    }

    [Fact]
    public void Rebind_follows_a_rig_whose_track_node_was_replaced_and_keeps_animating_an_unchanged_one()
    {
        using var rig = new Rig($$"""{ "layers": [ { "states": [ { "name": "Turn", "clip": {{Rig.ArmClip("Turn")}} } ] } ] }""");
        rig.Run(5);
        Assert.True(rig.ArmOffFrom(0, 0, 45) < 0.6f, $"arm at {rig.Arm.LocalEulerAngles}");

        rig.Anim.Rebind();                            // same rig: back to rest, then the clip drives the same arm
        // The arm was spawned without a rotation, so its rest angle is 0. Checking it before
        // running on proves that the pose was reset and did not merely continue.
        Assert.True(rig.ArmOffFrom(0, 0, 0) < 0.01f, $"arm at {rig.Arm.LocalEulerAngles}");
        rig.Run(5);
        Assert.True(rig.ArmOffFrom(0, 0, 45) < 0.6f, $"arm at {rig.Arm.LocalEulerAngles}");

        // The track finds its node by the path Body/Arm. Renaming the old node frees that path,
        // and the new one has to be in place under Body before Rebind looks it up.
        rig.Arm.Name = "OldArm";                      // a new node takes the track's path
        var arm = rig.Host.Spawn("Arm");
        arm.SetParent(rig.Body, false);
        rig.Anim.Rebind();
        rig.Run(5);
        // Measured on the new node directly, because the rig's own Arm field, and so ArmOffFrom,
        // still refers to the old one.
        Assert.True(MathX.Angle(arm.LocalRotation, MathX.Euler(0, 0, 45)) < 0.6f, $"new arm at {arm.LocalEulerAngles}");
        var old = rig.Arm.LocalRotation;
        rig.Run(2);
        Assert.Equal(old, rig.Arm.LocalRotation);   // the old one is no longer driven
    }

    static readonly string Poses = """
    {
      "layers": [ { "states": [
        { "name": "Low",  "loop": true, "clip": { "length": 2, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, 0]] } ] } },
        { "name": "High", "loop": true, "clip": { "length": 1, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, 90]] } ] } }
      ] } ]
    }
    """;

    /// <summary>
    /// Both poses are constant, so the arm's angle shows nothing but the blend weight. The state
    /// lengths differ to show which one a normalised duration is measured in: 0.25 of Low is 0.5 s,
    /// while 0.25 of High would be half that and put the arm at 72 degrees after two frames.
    /// </summary>
    [Theory]
    [InlineData("seconds")]
    [InlineData("normalised")]                       // a quarter of Low's 2 s
    public void A_cross_fade_blends_the_two_poses_and_then_settles(string unit)
    {
        using var rig = new Rig(Poses);
        rig.Run(1);
        if (unit == "seconds") rig.Anim.CrossFadeInFixedTime("High", 0.5f);
        else rig.Anim.CrossFade("High", 0.25f);
        rig.Run(2);                                   // 0.2 of 0.5 s
        Assert.True(rig.Anim.IsInTransition(0));
        // During a fade the state being left still counts as the current one; the target is
        // reported as next until the fade ends.
        Assert.Equal(("Low", "High"), (rig.State(), rig.Anim.GetNextStateInfo(0).Name));
        // 0.2 s of 0.5 s is a weight of 0.4, and 0.4 of 90 degrees is 36.
        Assert.True(rig.ArmOffFrom(0, 0, 36) < 0.05f, $"arm at {rig.Arm.LocalEulerAngles}");
        rig.Run(3);
        Assert.False(rig.Anim.IsInTransition(0));
        Assert.Equal("High", rig.State());
        // With no fade running there is no next state, and the info returned says so through
        // IsValid.
        Assert.False(rig.Anim.GetNextStateInfo(0).IsValid);
        Assert.True(rig.ArmOffFrom(0, 0, 90) < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_transition_that_can_interrupt_cuts_a_running_cross_fade_short(bool canInterrupt)
    {
        // The flag is spelled out as text because C# formats a bool as "True", which JSON does not
        // accept.
        string json = $$"""
        {
          "parameters": { "hit": "trigger", "die": "trigger" },
          "layers": [ {
            "states": [
              { "name": "Idle", "clip": { "length": 1, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, 0]] } ] } },
              { "name": "Hit",  "clip": { "length": 1, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, 90]] } ] } },
              { "name": "Die",  "clip": { "length": 1, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, -90]] } ] } }
            ],
            "anyState": [
              { "to": "Hit", "when": "hit", "duration": 1 },
              { "to": "Die", "when": "die", "duration": 0.5, "canInterrupt": {{(canInterrupt ? "true" : "false")}} }
            ]
          } ]
        }
        """;
        using var rig = new Rig(json);
        rig.Anim.SetTrigger("hit");
        // The first of the four frames takes the transition at weight 0, and the other three bring
        // the one-second fade to 0.3.
        rig.Run(4);                                   // fading to Hit, 0.3 of the way
        rig.Anim.SetTrigger("die");
        rig.Run(1);
        Assert.True(rig.Anim.IsInTransition(0));
        if (canInterrupt)
        {
            // The cut fade's target becomes the state being left, although it was never fully
            // reached.
            Assert.Equal(("Hit", "Die"), (rig.State(), rig.Anim.GetNextStateInfo(0).Name));
            // This frame still moved the first fade on to 0.4, so the new one starts from 36
            // degrees. Starting from Hit's own pose would make the arm jump to 90.
            Assert.True(rig.ArmOffFrom(0, 0, 36) < 0.05f, $"the fade goes on from where it was, arm at {rig.Arm.LocalEulerAngles}");
            rig.Run(5);
            Assert.Equal("Die", rig.State());
            Assert.True(rig.ArmOffFrom(0, 0, -90) < 0.01f);
        }
        else
        {
            Assert.Equal(("Idle", "Hit"), (rig.State(), rig.Anim.GetNextStateInfo(0).Name));
            // A transition that may not interrupt leaves its trigger set, so the request is
            // delayed and not lost; the frame after the fade ends takes it.
            Assert.True(rig.Anim.IsTriggerSet("die"));
            Assert.True(rig.Host.RunUntil(() => rig.State() == "Hit", 10));
            rig.Run(1);
            Assert.Equal("Die", rig.Anim.GetNextStateInfo(0).Name);
        }
    }

    [Fact]
    public void A_later_layer_overrides_the_nodes_it_animates_by_its_weight()
    {
        const string json = """
        {
          "layers": [
            { "name": "Base", "states": [ { "name": "Walk", "clip": { "length": 1, "tracks": [
                { "path": "Body", "position": [[0, 0, 2, 0]] }, { "path": "Body/Arm", "rotation": [[0, 0, 0, 0]] } ] } } ] },
            { "name": "Arms", "weight": 0.5, "states": [ { "name": "Wave", "clip": { "length": 1, "tracks": [
                { "path": "Body/Arm", "rotation": [[0, 0, 0, 90]] } ] } } ] }
          ]
        }
        """;
        using var rig = new Rig(json);
        rig.Run(1);
        // The second layer has no track for Body, so its weight does not pull this position
        // towards anything.
        Assert.Equal(new Vector3(0, 2, 0), rig.Body.LocalPosition);
        // Weight 0.5 mixes the base layer's 0 degrees with this layer's 90.
        Assert.True(rig.ArmOffFrom(0, 0, 45) < 0.01f);
        Assert.Equal("Wave", rig.State(1));
        // A state can also be looked up with its layer's name in front.
        Assert.True(rig.Anim.HasState(1, "Arms.Wave"));
        rig.Anim.SetLayerWeight(1, 1f);
        rig.Run(1);
        Assert.True(rig.ArmOffFrom(0, 0, 90) < 0.01f);
    }

    [Fact]
    public void Unscaled_animators_play_on_while_the_game_is_paused()
    {
        using var rig = new Rig(Combat);
        var menu = rig.Host.Spawn("menu");
        // Both animators share one controller but keep their own time. The menu node has no Body
        // or Arm to pose, and its state still advances.
        menu.AddComponent<Animator>().Controller = rig.Anim.Controller;
        var menuAnim = menu.GetComponent<Animator>()!;
        menuAnim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        rig.Host.Clock.TimeScale = 0f;
        rig.Run(3);
        Assert.Equal(0f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime);
        // Three unscaled frames of 0.1 s on the one-second Intro.
        Assert.Equal(0.3f, menuAnim.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Theory]
    [InlineData(true, 3f)]        // 1.5 passes of a clip that walks 2 forward
    [InlineData(false, 1f)]       // the clip's own position at 0.5
    public void Root_motion_moves_the_animator_node_by_the_clip_motion(bool applyRootMotion, float expectedZ)
    {
        const string json = """
        { "layers": [ { "states": [ { "name": "Walk", "loop": true, "clip": { "length": 1, "tracks": [
            { "path": "", "position": [[0, 0, 0, 0], [1, 0, 0, 2]] } ] } } ] } ] }
        """;
        using var rig = new Rig(json);
        rig.Anim.ApplyRootMotion = applyRootMotion;
        // Fifteen frames are one and a half passes. With root motion the wrap must not pull the
        // node back by the 2 units already walked: 2 + 1 = 3. Without it the node sits where the
        // clip puts it at 0.5, which is 1.
        rig.Run(15);
        Assert.Equal(expectedZ, rig.Root.LocalPosition.Z, 3);
    }

    [Theory]
    [InlineData(false, "Intro")]
    [InlineData(true, "Attack")]
    public void Switching_the_node_off_and_on_starts_over_unless_told_to_keep_the_state(bool keep, string stateAfter)
    {
        using var rig = new Rig(Combat);
        rig.Anim.KeepStateOnDisable = keep;
        rig.Anim.Play("Attack", 0, 0.5f);
        // Attack reaches 0.6, short of its exit time, so it cannot leave by itself and blur the
        // result.
        rig.Run(1);
        rig.Root.SetActive(false);
        rig.Run(2);
        rig.Root.SetActive(true);
        // Read before another frame runs, so the start-over or the kept state must be in place as
        // soon as the node is switched on.
        Assert.Equal(stateAfter, rig.State());
    }

    [Fact]
    public void Instances_of_one_template_play_on_their_own()
    {
        using var rig = new Rig(Combat);
        var proto = Node.CreatePrototype("enemy");
        // The child names repeat the rig's, because the clips find the arm by the path Body/Arm
        // inside each instance.
        var body = Node.CreatePrototype("Body");
        body.SetParent(proto, false);
        Node.CreatePrototype("Arm").SetParent(body, false);
        proto.AddComponent<Animator>().Controller = rig.Anim.Controller;
        var a = World.Instantiate(proto).GetComponent<Animator>()!;
        var b = World.Instantiate(proto).GetComponent<Animator>()!;
        a.Play("Attack");
        b.Play("Idle");
        // Three frames keep Attack at about 0.3, well before its exit time would send it to Idle
        // and make the two instances look alike.
        rig.Run(3);
        Assert.Equal(("Attack", "Idle"), (a.GetCurrentStateInfo(0).Name, b.GetCurrentStateInfo(0).Name));
    }

    [Fact]
    public void SampleClip_poses_from_a_clip_without_changing_the_state()
    {
        using var rig = new Rig(Combat);
        rig.Run(2);
        var before = rig.Anim.GetCurrentStateInfo(0);
        // Takes the clip's name, Slash, not the name of the state that plays it, Attack. No frame
        // follows, so the pose must be written by the call itself.
        rig.Anim.SampleClip("Slash", 0.5f);
        Assert.True(rig.ArmOffFrom(0, 0, 45) < 0.01f);
        // A clip built in code and unknown to the controller can be sampled too. It turns Body
        // from 0 to 60 degrees about y, so its midpoint is 30.
        var clip = new AnimationClip("Aim", 1f, false, new[] { new AnimationTrack("Body", rotation: new RotationCurve(new[] { 0f, 1f }, new[] { Vector3.Zero, new Vector3(0, 60, 0) })) });
        rig.Anim.SampleClip(clip, 0.5f);
        Assert.True(MathX.Angle(rig.Body.LocalRotation, MathX.Euler(0, 30, 0)) < 0.01f);
        var after = rig.Anim.GetCurrentStateInfo(0);
        Assert.Equal((before.Name, before.NormalizedTime), (after.Name, after.NormalizedTime));
    }
}
