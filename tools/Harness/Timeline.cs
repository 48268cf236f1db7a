using System.Globalization;
using System.Text;

namespace Vortana.Harness;

public enum StepKind { Down, Move, Up, Tap, Back, FocusLost, FocusGained }

/// <summary>
/// One pointer event of a headless run (the soak's, the solver's), in the game's <c>--input</c> format: frame, event, reference-pixel
/// position (the soak draws whole pixels, so the written line replays exactly) or the control a tap aims at. A probe
/// press-drag-release carries its attempt number as a comment ("# probe 2/3").
/// </summary>
public readonly record struct Step(long Frame, StepKind Kind, float X, float Y, string? Control, int Probe)
{
    /// <summary>How many press-drag-releases the soak's probe tries before it counts a hero that cannot shoot.</summary>
    public const int ProbeAttempts = 3;

    public string ToLine()
    {
        var sb = new StringBuilder();
        sb.Append(Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
        switch (Kind)
        {
            case StepKind.Tap: sb.Append("tap ").Append(Control); break;
            case StepKind.Back: sb.Append("back"); break;
            case StepKind.FocusLost: sb.Append("focus lost"); break;
            case StepKind.FocusGained: sb.Append("focus gained"); break;
            default:
                sb.Append(Kind switch { StepKind.Down => "down", StepKind.Move => "move", _ => "up" }).Append(' ')
                  .Append(X.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').Append(Y.ToString("0.###", CultureInfo.InvariantCulture));
                break;
        }
        if (Probe > 0) sb.Append("   # probe ").Append(Probe.ToString(CultureInfo.InvariantCulture)).Append('/').Append(ProbeAttempts.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}

/// <summary>Reads a pointer timeline written by a soak or the solver (or by hand, in the <c>--input</c> format) for a replay.</summary>
public static class TimelineFile
{
    /// <summary>The steps in frame order (lines of one frame keep their order); a bad line throws <see cref="FormatException"/>.</summary>
    public static List<Step> Parse(string text, string source)
    {
        var lines = Vortana.Engine.Platform.TimelineText.Parse(text, source);
        var result = new List<Step>(lines.Count);
        foreach (var (s, comment) in lines)
        {
            int probe = 0;
            if (comment.StartsWith("probe ", StringComparison.Ordinal))
                int.TryParse(comment[6..].Split('/')[0], NumberStyles.None, CultureInfo.InvariantCulture, out probe);
            var kind = s.Kind switch
            {
                Vortana.Engine.Platform.InputKind.Down => StepKind.Down,
                Vortana.Engine.Platform.InputKind.Move => StepKind.Move,
                Vortana.Engine.Platform.InputKind.Up => StepKind.Up,
                Vortana.Engine.Platform.InputKind.Tap => StepKind.Tap,
                Vortana.Engine.Platform.InputKind.Back => StepKind.Back,
                Vortana.Engine.Platform.InputKind.FocusLost => StepKind.FocusLost,
                _ => StepKind.FocusGained,
            };
            result.Add(new Step(s.Frame, kind, s.Position.X, s.Position.Y, s.Control, probe));
        }
        return result;
    }
}
