using System.Globalization;
using System.Numerics;

namespace Vortana.App;

public enum InputKind { Down, Move, Up, Tap, Back, FocusLost, FocusGained }

/// <summary>One line of a pointer timeline: a position in reference pixels, or the control a tap aims at.</summary>
public readonly record struct InputStep(long Frame, InputKind Kind, Vector2 Position, string? Control, int Line);

/// <summary>
/// A scripted pointer for a run (<c>--input FILE</c>). One event a line:
/// <code>
/// # comment
/// 10 down 540 1200     (frame, then x y in 1080×1920 reference pixels, origin top-left)
/// 12 move 600 1000
/// 20 up 700 900
/// 30 tap Play Button   (press on frame 30, release on 31, at the centre of the control named "Play Button")
/// 40 focus lost        (the window goes to the background: the game pauses)
/// 90 focus gained      (it comes back: the pause ends and the return-to-app ad rule runs)
/// </code>
/// Frames count from 1, the first frame of the run. Steps are kept in frame order, lines of one frame in file order.
/// </summary>
public sealed class InputTimeline
{
    readonly InputStep[] _steps;
    int _next;

    InputTimeline(InputStep[] steps) { _steps = steps; }

    public IReadOnlyList<InputStep> Steps => _steps;

    /// <summary>Parses a timeline; a bad line throws <see cref="FormatException"/> with "source:line: what".</summary>
    public static InputTimeline Parse(string text, string source)
    {
        var steps = new List<InputStep>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            steps.Add(ParseLine(line, n + 1, source));
        }
        // Stable: lines of one frame keep their order.
        var sorted = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Frame).ThenBy(p => p.i).Select(p => p.s).ToArray();
        return new InputTimeline(sorted);
    }

    /// <summary>Larger than any timeline a person or a recorded run makes (an hour of drags at 60 frames a second is about 5 MB).</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>
    /// Reads and parses a timeline file. Only a regular file of at most <see cref="MaxFileBytes"/> is read: a named
    /// pipe or a device (which would block or never end) throws <see cref="Vortana.Engine.Platform.RefusedFileException"/>,
    /// an IOException; a missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static InputTimeline Load(string path) => Parse(Vortana.Engine.Platform.OutsideFile.ReadAllText(path, MaxFileBytes), path);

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

    /// <summary>Hands out the steps of <paramref name="frame"/> (call with increasing frames; skipped frames' steps come too).</summary>
    public ReadOnlySpan<InputStep> TakeUpTo(long frame)
    {
        int start = _next;
        while (_next < _steps.Length && _steps[_next].Frame <= frame) _next++;
        return _steps.AsSpan(start, _next - start);
    }

    public bool Done => _next >= _steps.Length;
}
