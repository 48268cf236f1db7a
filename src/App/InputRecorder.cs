using System.Globalization;
using System.Numerics;
using Vortana.Engine;

namespace Vortana.App;

/// <summary>
/// Writes what the pointer did in a run (<c>--record FILE</c>) as a pointer timeline that <c>--input</c> reads
/// back: the seed and the options as comments at the top, then one line per press, drag step and release, in
/// reference pixels. It records what the game saw each frame (the pointer after input was sampled), whether the
/// mouse, a timeline or a tap made it, so any run, also a window played by hand, becomes a replayable case.
/// Lines are built in a kept buffer: recording allocates nothing per frame.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    readonly StreamWriter _out;
    readonly char[] _line = new char[96];
    Vector2 _last;   // the pointer starts at (0, 0), in a replay too

    InputRecorder(StreamWriter output) { _out = output; }

    /// <summary>Creates (or empties) <paramref name="path"/> and writes the header; throws IOException or UnauthorizedAccessException.</summary>
    public static InputRecorder Create(string path, int seed, IReadOnlyList<string> args, float? dt)
    {
        var full = Path.GetFullPath(path);
        var w = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
        var r = new InputRecorder(w);
        w.WriteLine("# vortana pointer record: replay with --input this file and the options below");
        w.WriteLine("# seed " + seed.ToString(CultureInfo.InvariantCulture));
        w.WriteLine("# options " + CommandLine(args));
        if (dt == null) w.WriteLine("# frame times were the window's real ones: a replay with --dt 0.0166667 is close, not exact");
        w.WriteLine("# frame  event  x y  (1080x1920 reference pixels)");
        w.Flush();
        return r;
    }

    /// <summary>The options of the run minus the recording itself, quoted where a shell needs it.</summary>
    internal static string CommandLine(IReadOnlyList<string> args)
    {
        var parts = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--record") { i++; continue; }
            if (a.StartsWith("--record=", StringComparison.Ordinal)) continue;
            parts.Add(a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_=./:,+@%".Contains(c)) ? a : "'" + a.Replace("'", "'\\''") + "'");
        }
        return string.Join(' ', parts);
    }

    /// <summary>Records frame <paramref name="frame"/>'s pointer, as sampled by the runtime (call after the frame's step).</summary>
    public void Capture(long frame, Pointer pointer, bool back, float referenceScale)
    {
        if (back) WriteBack(frame);
        var pos = pointer.Position;
        if (pointer.PressedThisFrame) Write(frame, "down", pos, referenceScale);
        else if (pointer.ReleasedThisFrame) Write(frame, "up", pos, referenceScale);
        else if (pos != _last) Write(frame, "move", pos, referenceScale);
        // a release and the next press never share a frame (the pointer spreads them): one line a frame is all
        _last = pos;
    }

    void WriteBack(long frame)
    {
        var span = _line.AsSpan();
        frame.TryFormat(span, out int n, default, CultureInfo.InvariantCulture);
        " back\n".AsSpan().CopyTo(span[n..]);
        _out.Write(span[..(n + 6)]);
    }

    void Write(long frame, string verb, Vector2 window, float scale)
    {
        var reference = scale > 0 ? window / scale : window;
        var span = _line.AsSpan();
        int n = 0;
        frame.TryFormat(span, out int k, default, CultureInfo.InvariantCulture); n += k;
        span[n++] = ' ';
        verb.AsSpan().CopyTo(span[n..]); n += verb.Length;
        span[n++] = ' ';
        reference.X.TryFormat(span[n..], out k, "R", CultureInfo.InvariantCulture); n += k;
        span[n++] = ' ';
        reference.Y.TryFormat(span[n..], out k, "R", CultureInfo.InvariantCulture); n += k;
        span[n++] = '\n';
        _out.Write(span[..n]);
    }

    public void Dispose()
    {
        try { _out.Dispose(); }
        catch (IOException e) { Log.Warn($"--record: the record could not be finished: {e.Message}"); }
    }
}
