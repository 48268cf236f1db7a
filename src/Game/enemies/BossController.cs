using System.Numerics;
using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// A boss. This file holds what the level map relies on (alive flag, start of play); the boss's
/// attacks, hit reactions and variants come with the boss files.
/// </summary>
public partial class BossController : Component
{
    [NotSerialized] public bool isAlive = true;

    public override void Start() => MapView.Instance.AddBoss(this);

    public virtual void OnStartGame() { }

    /// <summary>The only way to hurt a boss: <paramref name="direction"/> decides the look of the hit (zero: crushed).</summary>
    public virtual void OnHit(Vector3 direction, bool isPlayer) { }
}
