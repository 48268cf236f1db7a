using System.Collections;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vortana.Engine.Platform;

/// <summary>
/// The game's event stream: one JSON object per line, <c>{"frame":N,"event":"name",...fields}</c>, flushed
/// after each line, for scripts and tests that watch a run (<c>--events FILE</c>). The frame is the current
/// runtime's frame count (0 before the first frame). When no stream is open <see cref="Emit(string, ReadOnlySpan{ValueTuple{string, object}})"/>
/// returns at once; guard calls that build costly fields with <see cref="IsOpen"/>.
/// <para>Field values: null, strings, booleans, numbers, enums (by name), vectors (as arrays), lists (as
/// arrays), tables of named values (as objects); anything else is written as its text. Non-finite numbers are written as strings.</para>
/// </summary>
public static class GameEvents
{
    static readonly object Gate = new();
    static volatile Utf8JsonWriter? _writer;
    static Stream? _stream;
    static bool _ownsStream;

    static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,   // keep 关卡 readable; quotes and control characters are still escaped
        SkipValidation = false,
    };

    public static bool IsOpen => _writer != null;

    /// <summary>Starts writing events to <paramref name="stream"/> (closing any stream open before).</summary>
    public static void Open(Stream stream, bool ownsStream)
    {
        lock (Gate)
        {
            CloseLocked();
            _stream = stream;
            _ownsStream = ownsStream;
            _writer = new Utf8JsonWriter(stream, Options);
        }
    }

    /// <summary>Opens a file (created or truncated), or the standard output for "-".</summary>
    public static void Open(string pathOrDash)
    {
        if (pathOrDash == "-") { Open(Console.OpenStandardOutput(), ownsStream: true); return; }
        var full = Path.GetFullPath(pathOrDash);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Open(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), ownsStream: true);
    }

    public static void Close()
    {
        lock (Gate) CloseLocked();
    }

    static void CloseLocked()
    {
        var w = _writer;
        var s = _stream;
        _writer = null;
        _stream = null;
        // Every line was flushed when written; a reader that went away must not take the game down on close.
        try { w?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        try { if (_ownsStream) s?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public static void Emit(string name, params (string key, object? value)[] fields) =>
        Emit(name, new ReadOnlySpan<(string key, object? value)>(fields));

    public static void Emit(string name, params ReadOnlySpan<(string key, object? value)> fields)
    {
        if (_writer == null) return;
        long frame = Runtime.CurrentOrNull?.Clock.FrameCount ?? 0;
        lock (Gate)
        {
            var w = _writer;
            if (w == null) return;
            try
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                w.WriteString("event", name);
                foreach (var (key, value) in fields)
                {
                    if (key is "frame" or "event") continue;
                    w.WritePropertyName(key);
                    WriteValue(w, value, 0);
                }
                w.WriteEndObject();
                w.Flush();
                _stream!.WriteByte((byte)'\n');
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The reader went away (a closed pipe): stop the stream, keep the game running.
                CloseLocked();
                Log.Warn($"event stream closed: {e.Message}");
                return;
            }
            finally
            {
                _writer?.Reset();
            }
        }
    }

    static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float or double: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case byte or sbyte or short or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v: w.WriteStartArray(); Num(w, v.X); Num(w, v.Y); w.WriteEndArray(); break;
            case Vector3 v: w.WriteStartArray(); Num(w, v.X); Num(w, v.Y); Num(w, v.Z); w.WriteEndArray(); break;
            case IEnumerable<KeyValuePair<string, object?>> map when depth < 4:
                // a table of named values (an analytics event's parameters) is an object
                w.WriteStartObject();
                foreach (var (k, x) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, x, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq when depth < 4:
                w.WriteStartArray();
                foreach (var x in seq) WriteValue(w, x, depth + 1);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    static void Num(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
