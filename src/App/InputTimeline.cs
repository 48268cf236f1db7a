using Vortana.Engine.Platform;

namespace Vortana.App;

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
        var lines = TimelineText.Parse(text, source);
        var steps = new InputStep[lines.Count];
        for (int i = 0; i < steps.Length; i++) steps[i] = lines[i].Step;
        return new InputTimeline(steps);
    }

    /// <summary>Larger than any timeline a person or a recorded run makes (an hour of drags at 60 frames a second is about 5 MB).</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>
    /// Reads and parses a timeline file. Only a regular file of at most <see cref="MaxFileBytes"/> is read: a named
    /// pipe or a device (which would block or never end) throws <see cref="Vortana.Engine.Platform.RefusedFileException"/>,
    /// an IOException; a missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static InputTimeline Load(string path) => Parse(Vortana.Engine.Platform.OutsideFile.ReadAllText(path, MaxFileBytes), path);

    /// <summary>Hands out the steps of <paramref name="frame"/> (call with increasing frames; skipped frames' steps come too).</summary>
    public ReadOnlySpan<InputStep> TakeUpTo(long frame)
    {
        int start = _next;
        while (_next < _steps.Length && _steps[_next].Frame <= frame) _next++;
        return _steps.AsSpan(start, _next - start);
    }

    public bool Done => _next >= _steps.Length;
}
