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
        var steps = new List<(Step step, int line)>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int probe = 0;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                var comment = line[(hash + 1)..].Trim();
                if (comment.StartsWith("probe ", StringComparison.Ordinal))
                {
                    var num = comment[6..].Split('/')[0];
                    int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out probe);
                }
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0) continue;
            steps.Add((ParseLine(line, n + 1, source, probe), n));
        }
        steps.Sort((a, b) => a.step.Frame != b.step.Frame ? a.step.Frame.CompareTo(b.step.Frame) : a.line.CompareTo(b.line));
        var result = new List<Step>(steps.Count);
        foreach (var (s, _) in steps) result.Add(s);
        return result;
    }

    static Step ParseLine(string line, int n, string source, int probe)
    {
        FormatException Bad(string what) => new($"{source}:{n}: {what} in '{line}'");
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw Bad($"'{parts[0]}' is not a frame number (1 or more)");
        if (parts.Length < 2) throw Bad("missing the event (down, move, up, tap, back or focus)");
        if (parts[1] == "back")
        {
            if (parts.Length != 2) throw Bad("back takes nothing after it");
            return new Step(frame, StepKind.Back, 0, 0, null, probe);
        }
        if (parts[1] == "focus")
        {
            if (parts.Length != 3 || parts[2] is not ("lost" or "gained")) throw Bad("focus needs lost or gained");
            return new Step(frame, parts[2] == "lost" ? StepKind.FocusLost : StepKind.FocusGained, 0, 0, null, probe);
        }
        if (parts[1] == "tap")
        {
            var name = string.Join(' ', parts, 2, parts.Length - 2);
            if (name.Length == 0) throw Bad("tap needs the name of a control");
            return new Step(frame, StepKind.Tap, 0, 0, name, probe);
        }
        var kind = parts[1] switch
        {
            "down" => StepKind.Down,
            "move" => StepKind.Move,
            "up" => StepKind.Up,
            _ => throw Bad($"unknown event '{parts[1]}' (down, move, up, tap, back or focus)"),
        };
        if (parts.Length != 4) throw Bad($"{parts[1]} needs X and Y");
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            throw Bad("X and Y must be numbers of reference pixels");
        return new Step(frame, kind, x, y, null, probe);
    }
}
