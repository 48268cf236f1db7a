/*
 * Exercises the particle system's life cycle (play, emit, run dry, stop action), its use of game
 * time and its emission counts, frame by frame. Burst builds the common effect, and a test then
 * alters what it needs before stepping the host. The fixed frame time makes results countable:
 * seconds are steps times frame time. The first step after a play emits the particles of time 0,
 * and they start to move in the step after that.
 */
using System.Numerics;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    // A hit effect as the game sets one up: one burst, no looping, particles living 0.5 s.
    static ParticleSystem Burst(HeadlessHost host, string name = "Hit", Node? parent = null, bool playOnAwake = true)
    {
        var n = host.Spawn(name);
        if (parent != null) n.SetParent(parent, false);
        // The node is inactive while the component is set up, so play-on-awake starts at
        // SetActive(true) below with the final settings. On an active node it would start at once
        // with the defaults.
        n.SetActive(false);
        var ps = n.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 12) };
        ps.StartLifetime = 0.5f;
        ps.PlayOnAwake = playOnAwake;
        // A fixed seed keeps the random choices the same from run to run.
        ps.Seed = 3;
        n.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_plays_on_awake_then_stops_by_itself_when_its_particles_die()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Burst(host);
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        host.Run(4);                             // 0.25 s: done emitting, particles still flying
        // Emission ends with the 0.2 s duration, but IsPlaying stays true until the particles,
        // which live 0.5 s, are gone.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        host.Run(8);                             // 0.65 s: all dead
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Bursts_filled_in_after_the_system_started_on_an_active_node_still_fire()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        // The opposite order to Burst: the burst at time 0 must wait for the first step, or
        // filling it in here would come too late.
        var ps = host.Spawn("Coins").AddComponent<ParticleSystem>();   // plays at once, with no bursts yet
        ps.Loop = false;
        ps.RateOverTime = 0f;
        ps.StartLifetime = 0.5f;
        ps.Bursts = new[] { new ParticleBurst(0f, 9) };
        host.Step();
        Assert.Equal(9, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_stop_and_clear_removes_the_particles()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Burst(host);
        ps.Loop = true;
        // 40 a second is 2 particles in each 0.05 s step, so the count passes the 12 of the first
        // burst.
        ps.RateOverTime = 40f;
        host.Run(5);
        int n = ps.ParticleCount;
        Assert.True(n > 12);
        ps.Stop();
        // An explicit Stop ends IsPlaying at once, unlike running out of duration; IsAlive is the
        // one that still sees the particles in flight.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());               // the ones in flight keep flying
        host.Step();
        Assert.True(ps.ParticleCount <= n);
        ps.Play();
        Assert.True(ps.IsPlaying);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Children_play_stop_and_report_with_the_parent()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var root = Burst(host, "Explosion", playOnAwake: false);
        var smoke = Burst(host, "Smoke", root.Node, playOnAwake: false);
        var off = Burst(host, "Off", root.Node, playOnAwake: false);
        // Switched off before the parent plays, to show that Play passes over inactive children.
        off.Node.SetActive(false);
        Assert.False(root.IsPlaying || smoke.IsPlaying);

        root.Play();
        Assert.True(smoke.IsPlaying);
        Assert.False(off.IsPlaying);
        host.Step();
        // Stopping and then clearing the root alone leaves the smoke running, so the two IsAlive
        // calls below can tell the parent's state from the whole tree's.
        root.Stop(withChildren: false);
        Assert.True(smoke.IsEmitting);
        root.Clear(withChildren: false);
        Assert.True(root.IsAlive(withChildren: true));
        Assert.False(root.IsAlive(withChildren: false));
        // Without an argument the call reaches the children too, which is why nothing is alive
        // afterwards.
        root.Stop();
        root.Clear();
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void Stop_actions_run_once_the_effect_is_over()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var disable = Burst(host, "Disable");
        disable.StopAction = ParticleStopAction.Disable;
        var callback = Burst(host, "Callback");
        callback.StopAction = ParticleStopAction.Callback;
        var heard = new List<string>();
        callback.Stopped += ps => heard.Add("event " + ps.Name);
        // Event and component handler write to one list, so the test also fixes their order: event
        // first.
        callback.Node.AddComponent<StopListener>().Heard = heard;
        var destroy = Burst(host, "Destroy");
        destroy.StopAction = ParticleStopAction.Destroy;

        // At 0.25 s emission is over but particles live on, so no stop action may run yet; at 0.75
        // s they have died and all three have run.
        host.Run(5);
        Assert.True(disable.Node.ActiveSelf);
        Assert.Empty(heard);
        host.Run(10);
        Assert.False(disable.Node.ActiveSelf);
        Assert.Equal(new[] { "event Callback", "listener Callback" }, heard);
        Assert.False(destroy.Node.Exists);
        // Another 0.5 s on, to show that a finished system does not report again.
        host.Run(10);
        Assert.Equal(2, heard.Count);            // once

        // a pooled effect switched back on plays again from the start
        disable.Node.SetActive(true);
        Assert.True(disable.IsPlaying);
        host.Step();
        Assert.Equal(12, disable.ParticleCount);
    }

    sealed class StopListener : Component, IParticleSystemStoppedHandler
    {
        public List<string> Heard = new();
        public void OnParticleSystemStopped(ParticleSystem system) => Heard.Add("listener " + system.Name);
    }

    [Fact]
    public void Particles_follow_game_time_so_slow_motion_slows_them()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var normal = Burst(host, "Normal");
        var slow = Burst(host, "Slow");
        // A cone with no angle and no radius sends particles straight along Z from the node, so
        // the distance flown can be read off one axis.
        normal.Shape = slow.Shape = ParticleShape.Cone;
        normal.Angle = slow.Angle = 0f;
        normal.Radius = slow.Radius = 0f;
        normal.StartSpeed = slow.StartSpeed = 2f;
        // 5 s of life keeps the particles present through the steps below; the usual 0.5 s would
        // run out.
        normal.StartLifetime = slow.StartLifetime = 5f;
        // One step at full speed emits the burst; the scale drops only afterwards, so the slow
        // particles make all their movement at 0.25.
        host.Step();
        host.Clock.TimeScale = 0.25f;
        host.Run(4);
        // both flew the same distance because the clock is shared; compare with a system on real time
        var real = Burst(host, "Real");
        real.UseUnscaledTime = true;
        real.Shape = ParticleShape.Cone; real.Angle = 0f; real.Radius = 0f; real.StartSpeed = 2f; real.StartLifetime = 5f;
        host.Step();
        host.Run(4);
        float zSlow = slow.Particles[0].Position.Z - slow.Node.Position.Z;
        float zReal = real.Particles[0].Position.Z - real.Node.Position.Z;
        // The 9 frames are the 4 run before the real-time system was added plus its own 5: 0.05 ·
        // 2 · 0.25 · 9 = 0.225.
        Assert.Equal(0.05f * 2f * 0.25f * 9, zSlow, 3);   // emitted in frame 1, then 9 frames at a quarter speed
        Assert.Equal(0.05f * 2f * 4, zReal, 3);     // emitted in the first of its 5 frames, moved in the next 4
    }

    [Fact]
    public void Emission_follows_rate_and_repeated_bursts_and_respects_the_cap()
    {
        // An eighth of a second is exact in binary, so the steps land precisely on 0.25, 0.5 and 1
        // without rounding drift, and a rate of 8 gives one particle per step.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var ps = Burst(host);
        ps.Loop = true;
        ps.Duration = 1f;
        ps.StartLifetime = 10f;
        ps.RateOverTime = 8f;
        ps.Bursts = new[] { new ParticleBurst(0f, 5) { Cycles = 3, Interval = 0.25f } };
        // Clear and play again so that the cycle starts at 0 with the settings above, not with
        // those Burst started on.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        host.Run(7);                             // 0.875 s: 7 from the rate, bursts at 0, 0.25 and 0.5
        Assert.Equal(7 + 15, ps.ParticleCount);
        host.Step();                             // 1 s: the next cycle starts with its first burst
        Assert.Equal(8 + 15 + 5, ps.ParticleCount);
        // Time counts within the cycle, so it wraps to 0 at the 1 s duration.
        Assert.Equal(0f, ps.Time);

        ps.MaxParticles = 30;
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        // 30 steps give 30 from the rate alone with bursts on top, and none die within 3.75 s, so
        // only the cap holds the count at 30.
        host.Run(30);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Nothing_is_allocated_while_idle_or_while_running()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var idle = Burst(host, "Idle", playOnAwake: false);
        var looping = Burst(host, "Looping");
        looping.Loop = true;
        looping.RateOverTime = 200f;
        looping.GravityModifier = 1f;
        looping.Drag = 0.5f;
        looping.Shape = ParticleShape.Sphere;
        var bursts = Burst(host, "Bursts");
        bursts.Loop = true;
        bursts.Bursts = new[] { new ParticleBurst(0f, 20) { CountMax = 30, Cycles = 0, Interval = 0.1f } };
        host.Run(30);                             // warm up: buffers made on first play

        long before = AllocatedBytes.OnThisThread();
        host.Run(240);
        // Read before the assertions, so that anything they allocate is not counted.
        long used = AllocatedBytes.OnThisThread() - before;
        // Guards against passing because nothing ran: 200 a second living 0.5 s keeps about 100
        // alive.
        Assert.True(looping.ParticleCount > 50);
        Assert.True(bursts.ParticleCount > 0);
        Assert.Equal(0, idle.ParticleCount);
        Assert.Equal(0L, used);
    }
}
