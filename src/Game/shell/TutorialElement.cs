using System.Numerics;
using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// A demonstration script: it drives the scripted hero inside a copy of the tutorial's demonstration set-up.
/// The hero is a bot, so it never reads the pointer; the script gives it its aim (<see cref="aim"/>) and its
/// presses. <see cref="Init"/> is called once on every fresh copy, right after the copy is switched on.
/// </summary>
public class TutorialElement : Component
{
    /// <summary>The scripted hero of the set-up.</summary>
    public PlayerController? controller;
    /// <summary>Where the scripted hero aims, a screen vector with y up (right along the floor by default).</summary>
    public Vector2 aim = new(1f, 0f);

    /// <summary>
    /// Starts the copy. The level's start event has long fired when a copy is made, so the scripted hero is
    /// started here: without it its presses would be refused and the demonstration would never move.
    /// </summary>
    public virtual void Init()
    {
        if (controller == null) return;
        controller.vectorLookAt = aim;
        controller.StartGame();
    }

    protected void Press()
    {
        if (controller == null || !controller.Exists) return;
        controller.OnInputDown();
    }

    protected void Release()
    {
        if (controller == null || !controller.Exists) return;
        controller.OnInputUp();
    }

    /// <summary>Asks the room's tutorial for a fresh copy of the set-up; this one is destroyed with it.</summary>
    protected static void RestartDemonstration() => TutorialController.Instance?.Reset();
}
