using CoreSound;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>
/// A harmful trigger: the hero that touches it is hit (and dies), an enemy that touches it is killed, thrown
/// by the side the spike is on. Spikes use it as it comes; a lightning bolt's trigger uses it too, naming
/// itself "trap" and without the spike's sound.
/// </summary>
public sealed class SpikeView : Component
{
    /// <summary>What the enemy event names as the killer.</summary>
    public string hitSource = HitSource.Spike;
    /// <summary>Played when the hero is hit; empty for none.</summary>
    public string sound = "Spike";

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (node.CompareTag("Player"))
        {
            var hero = node.GetComponent<PlayerController>();
            if (hero == null || PlayerController.isGameOver || hero.isWin) return;
            if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceOrNull?.Play(sound);
            hero.OnHit(Node.Position, false);
        }
        else if (node.CompareTag("Enemy"))
        {
            var enemy = node.GetComponent<EnemyController>();
            if (enemy == null || !enemy.isAlive) return;
            EnemyController.SetHitSource(hitSource);
            // not normalised: only the side matters to the death's look
            enemy.OnHit(Node.Position - enemy.Node.Position, false);
        }
    }
}
