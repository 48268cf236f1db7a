using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// A common enemy. This file holds what the level map relies on (alive flag, start of play, event score
/// check); sight, attack, death and the variants come with the enemy files.
/// </summary>
public partial class EnemyController : Component
{
    [NotSerialized] public bool isAlive = true;

    public override void Start() => MapView.Instance.AddEnemy(this);

    public virtual void OnStartGame() { }

    public virtual void CheckScore(int playerScore) { }
}
