using System.Globalization;
using System.Numerics;

namespace Vortana.Engine.Platform;

public enum InputKind { Down, Move, Up, Tap, Back, FocusLost, FocusGained }

/// <summary>One line of a pointer timeline: a position in reference pixels, or the control a tap aims at.</summary>
public readonly record struct InputStep(long Frame, InputKind Kind, Vector2 Position, string? Control, int Line);

/// <summary>
/// The text of a pointer timeline (the game's <c>--input</c> format, also what the soak and the solver write). One
/// event a line; <c>#</c> starts a comment; blank lines are skipped:
/// <code>
/// 10 down 540 1200     (frame, then x y in 1080×1920 reference pixels, origin top-left)
/// 12 move 600 1000
/// 20 up 700 900
/// 30 tap Play Button   (press on frame 30, release on 31, at the centre of the control named "Play Button")
/// 35 back              (the back key)
/// 40 focus lost        (the window goes to the background)
/// 90 focus gained      (it comes back)
/// </code>
/// Frames count from 1.
/// </summary>
public static class TimelineText
{
    /// <summary>
    /// Every event line with the comment that follows it on the same line (trimmed, "" when none), in frame order;
    /// lines of one frame keep their file order. A bad line throws <see cref="FormatException"/> with
    /// "source:line: what".
    /// </summary>
    public static List<(InputStep Step, string Comment)> Parse(string text, string source)
    {
        var steps = new List<(InputStep Step, string Comment)>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            string comment = "";
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                comment = line[(hash + 1)..].Trim();
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0) continue;
            steps.Add((ParseLine(line, n + 1, source), comment));
        }
        // Stable: lines of one frame keep their order.
        var sorted = new List<(InputStep Step, string Comment)>(steps.Count);
        sorted.AddRange(steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Step.Frame).ThenBy(p => p.i).Select(p => p.s));
        return sorted;
    }

    static InputStep ParseLine(string line, int n, string source)
    {
        FormatException Bad(string what) => new($"{source}:{n}: {what} in '{line}'");
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw Bad($"'{parts[0]}' is not a frame number (1 or more)");
        if (parts.Length < 2) throw Bad("missing the event (down, move, up, tap, back or focus)");
        var verb = parts[1];
        if (verb == "tap")
        {
            // The name is the rest of the line: control names may hold spaces.
            int at = line.IndexOf("tap", parts[0].Length, StringComparison.Ordinal) + 3;
            var name = line[at..].Trim();
            if (name.Length == 0) throw Bad("tap needs the name of a control");
            return new InputStep(frame, InputKind.Tap, default, name, n);
        }
        if (verb == "back")
        {
            if (parts.Length != 2) throw Bad("back takes nothing after it");
            return new InputStep(frame, InputKind.Back, default, null, n);
        }
        if (verb == "focus")
        {
            if (parts.Length != 3 || parts[2] is not ("lost" or "gained")) throw Bad("focus needs lost or gained");
            return new InputStep(frame, parts[2] == "lost" ? InputKind.FocusLost : InputKind.FocusGained, default, null, n);
        }
        InputKind kind = verb switch
        {
            "down" => InputKind.Down,
            "move" => InputKind.Move,
            "up" => InputKind.Up,
            _ => throw Bad($"unknown event '{verb}' (down, move, up, tap, back or focus)"),
        };
        if (parts.Length != 4) throw Bad($"{verb} needs X and Y");
        if (!TryCoord(parts[2], out float x) || !TryCoord(parts[3], out float y))
            throw Bad("X and Y must be numbers of reference pixels");
        return new InputStep(frame, kind, new Vector2(x, y), null, n);
    }

    static bool TryCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
