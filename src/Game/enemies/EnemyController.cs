using System.Numerics;
using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// A common enemy. This file holds what the level map and the hero rely on (alive flag, type, start of play, the
/// hit entry point, the web pull); sight, attack, death and the variants come with the enemy files.
/// </summary>
public partial class EnemyController : Component
{
    public ENEMY_TYPE type;
    public bool isHasBarriel;
    [NotSerialized] public bool isAlive = true;

    public override void Start() => MapView.Instance.AddEnemy(this);

    public virtual void OnStartGame() { }

    /// <summary>The only way to hurt an enemy: <paramref name="direction"/> decides the look of the death (zero: crushed).</summary>
    public virtual void OnHit(Vector3 direction, bool isPlayer) { }

    /// <summary>The hero's web drags this enemy.</summary>
    public virtual void SetPull() { }

    public virtual void CheckScore(int playerScore) { }
}
