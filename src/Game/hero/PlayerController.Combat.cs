using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

// The hero's side of fights. What is here is what the web and flight need today; touching and pulling
// enemies, shields and crates, the about-to-hit slow motion and duel hits come with the combat work.
public partial class PlayerController
{
    /// <summary>Slot 7: an enemy is about to be hit. An empty hook for subclasses.</summary>
    public virtual void ViewEnemy(Node enemy) { }

    /// <summary>
    /// Slot 11: the hero is hit by a weapon, an attack, an explosion or a trap at <paramref name="pos"/>. Ignored
    /// once the level is cleared, after death and after a lost duel.
    /// </summary>
    public virtual void OnHit(Vector3 pos, bool isExplosion)
    {
        var map = MapView.InstanceOrNull;
        if ((map != null && map.CountEnemyAlive() == 0) || isGameOver || endPvp) return;
        SoundManager.InstanceOrNull?.Play("DeathGrunt");
        VibrationController.VibrateShort();
        SetStateDie();
        SetTimeScale(1f);
        var away = pos - Position;
        var n = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
        var push = new Vector3(-700f * n.X, MathF.Abs(700f * n.Y), 0f);
        rig?.AddForce(push, ForceMode.Force);
        StartSequence(After(0.2f, () =>
        {
            animController?.ActiveArrow(false);
            animController?.OffRope();
            // The ragdoll that takes over the body comes with the end-of-run work.
            Velocity = Vector3.Zero;
        }));
        isGameOver = true;
        StartSequence(After(3f, () => UIManager.InstanceOrNull?.ShowFailScreen()));
    }

    /// <summary>Slot 13: trigger contacts (crates in front of enemies, shields, enemies, crates) come with combat.</summary>
    public override void OnTriggerEnter(Collider other) { }

    /// <summary>Slot 16: a duel hit by <paramref name="opponent"/>; health, knock-back and duel death come with the duel.</summary>
    public virtual void OnHitPvp(Node opponent) { }

    /// <summary>Slot 17: the hit flash on or off.</summary>
    public virtual void OnHitAnim(bool on) => animController?.OnHit(on);

    /// <summary>Slot 18: a hit reaction is over; a surface touched meanwhile is landed on now.</summary>
    public virtual void EndOnHit()
    {
        isOnHit = false;
        animController?.OnHit(false);
        if (cacheLayer.Length > 0) Node.LayerName = cacheLayer;
        if (cacheENV != null) CollisionEvent(cacheENV);
    }
}
