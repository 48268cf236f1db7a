using System.Numerics;
using Vortana.Engine;

namespace Vortana.Harness;

/// <summary>
/// The hero benchmark's pointer script, also held to zero bytes a frame by a test: one cycle a second — press, aim
/// across the room, release — and every fourth cycle a second press in mid-flight that holds the slowed game for a
/// while and shoots again from the air. Positions are window pixels of the 1080×1920 headless screen.
/// </summary>
public static class HeroFlightScript
{
    public const int CycleFrames = 60;
    /// <summary>The script repeats every four shots.</summary>
    public const int Frames = 4 * CycleFrames;

    static readonly Vector2 PressAt = new(540, 960);
    // The aims of four shots in turn (from the press point, y down): up and down across the room.
    static readonly Vector2[] Aims = { new(-300, -80), new(300, -80), new(-300, -80), new(300, 160) };

    /// <summary>What the pointer does on <paramref name="frame"/> of the script.</summary>
    public static void Apply(HeadlessHost host, int frame)
    {
        int cycle = frame / CycleFrames, at = frame % CycleFrames;
        var aim = PressAt + Aims[cycle % Aims.Length];
        switch (at)
        {
            case 0: host.Press(PressAt.X, PressAt.Y); break;
            case 3: host.Move(aim.X, aim.Y); break;
            case 14: host.Release(aim.X, aim.Y); break;
        }
        if (cycle % 4 != 3) return;
        var back = PressAt + new Vector2(-Aims[cycle % Aims.Length].X, -60);
        switch (at)
        {
            case 24: host.Press(PressAt.X, PressAt.Y); break;
            case 27: host.Move(back.X, back.Y); break;
            case 50: host.Release(back.X, back.Y); break;
        }
    }
}
