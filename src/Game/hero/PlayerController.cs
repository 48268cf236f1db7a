using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// The hero. This file holds the part the game shell needs (start of play, the game-over flag); the hero's
/// input, movement, combat and end of run live in the other PlayerController files.
/// </summary>
public partial class PlayerController : Component
{
    /// <summary>Set when a run has ended in a loss; cleared by every reload through the level map.</summary>
    public static bool isGameOver;

    /// <summary>Play has started: presses and releases are taken.</summary>
    [NotSerialized] public bool isStartGame;

    public virtual void StartGame() => isStartGame = true;
}
