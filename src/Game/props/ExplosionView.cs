using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Physics;
using Vortana.Controller;
using Vortana.Engine.Rendering;

namespace Vortana.View;

/// <summary>
/// The pooled blast of a bomb. It hurts the hero standing in it during its first tenth of a second, once at
/// most, and kills the one enemy or boss it was aimed at a moment later; it is back in its pool 0.6 s after the spawn.
/// </summary>
public class ExplosionView : Component
{
    public ParticleSystem[]? particles;
    public Collider? _collider;

    const float HarmfulFor = 0.1f;
    const float LingerAfter = 0.5f;
    const float KillDelay = 0.2f;
    static readonly Vector3 HitLift = new(0f, 0.2f, 0f);

    public override void OnEnable()
    {
        if (_collider != null) _collider.Enabled = true;
        Node.LayerName = "EnemyAttack";
        StartSequence(Fade());
    }

    IEnumerator<Wait> Fade()
    {
        yield return Wait.Seconds(HarmfulFor);
        if (_collider != null) _collider.Enabled = false;
        Node.LayerName = "TransparentFX";
        yield return Wait.Seconds(LingerAfter);
        if (ControlPool.InstanceOrNull is { } pools) pools.Remove(Node);
        else Node.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_collider == null || !_collider.Enabled) return;
        var node = other.Node;
        if (node.LayerName != "Player") return;
        var hero = node.GetComponent<PlayerController>();
        if (hero == null) return;
        // Once: the blast's collider goes off at its first touch of the hero.
        _collider.Enabled = false;
        if (GameEvents.IsOpen) GameEvents.Emit("weapon", ("name", Node.Name), ("kind", "EXPLOSION"), ("what", "hit"), ("target", "hero"), ("position", Position));
        hero.OnHit(Position + HitLift, true);
    }

    /// <summary>The enemy this blast was aimed at dies 0.2 s later (scaled), whatever the blast does meanwhile.</summary>
    public void OnHitEnemy(EnemyController enemy, Vector3 direction)
    {
        var runner = ControlPool.InstanceOrNull as Component ?? this;
        runner.StartSequence(KillLater(enemy, direction));
    }

    /// <summary>The boss this blast was aimed at takes the hit 0.2 s later (scaled).</summary>
    public void OnHitBoss(BossController boss, Vector3 direction)
    {
        var runner = ControlPool.InstanceOrNull as Component ?? this;
        runner.StartSequence(HitBossLater(boss, direction));
    }

    static IEnumerator<Wait> KillLater(EnemyController enemy, Vector3 direction)
    {
        yield return Wait.Seconds(KillDelay);
        if (enemy == null || !enemy.Exists) yield break;
        EnemyController.SetHitSource(HitSource.Explosion);
        enemy.OnHit(direction, false);
    }

    static IEnumerator<Wait> HitBossLater(BossController boss, Vector3 direction)
    {
        yield return Wait.Seconds(KillDelay);
        if (boss == null || !boss.Exists) yield break;
        boss.OnHit(direction, false);
    }
}
