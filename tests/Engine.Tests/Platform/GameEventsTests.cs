/*
 * Checks that GameEvents writes each event as one line of JSON, does nothing without a stream, and
 * drops a stream that fails. The stream is shared by the whole process, so the class belongs to
 * the "event stream" collection, whose tests do not run in parallel. Each test closes the stream
 * in a finally block, because the next one may rely on finding it closed.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Vortana.Engine.Platform;

namespace Vortana.Engine.Tests.Platform;

[Collection("event stream")]
public class GameEventsTests
{
    enum Mood { Calm, Angry }

    /// <summary>
    /// Splitting drops the empty piece after the last newline. A raw newline inside a value would
    /// add a line, so the count of lines also checks the escaping.
    /// </summary>
    static string[] Lines(MemoryStream ms) =>
        Encoding.UTF8.GetString(ms.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Each_event_is_one_json_line_with_the_frame_and_its_fields()
    {
        var ms = new MemoryStream();
        GameEvents.Open(ms, ownsStream: false);
        try
        {
            // Sent before a host exists, which is why its frame is 0; the next event comes after
            // three frames and carries 3.
            GameEvents.Emit("boot");
            using var host = new HeadlessHost();
            host.Run(3);
            GameEvents.Emit("level_loaded", ("name", "关卡 12 \"quoted\"\n"), ("index", 12), ("time", 1.5f),
                ("nan", float.NaN), ("pos", new Vector3(1, 2, 3)), ("mood", Mood.Angry), ("tags", new[] { "a", "b" }),
                ("none", null), ("won", true), ("frame", 99));
        }
        finally { GameEvents.Close(); }

        var lines = Lines(ms);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"frame":0,"event":"boot"}""", lines[0]);
        Assert.Contains("关卡 12", lines[1]);   // readable, not \u-escaped
        var e = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(3, e.GetProperty("frame").GetInt64());   // a field cannot overwrite the frame
        Assert.Equal("level_loaded", e.GetProperty("event").GetString());
        Assert.Equal("关卡 12 \"quoted\"\n", e.GetProperty("name").GetString());
        Assert.Equal(12, e.GetProperty("index").GetInt32());
        Assert.Equal(1.5, e.GetProperty("time").GetDouble());
        // JSON has no number for NaN, so it is written as a string and the line stays parseable.
        Assert.Equal("NaN", e.GetProperty("nan").GetString());
        Assert.Equal([1.0, 2.0, 3.0], e.GetProperty("pos").EnumerateArray().Select(x => x.GetDouble()));
        Assert.Equal("Angry", e.GetProperty("mood").GetString());
        Assert.Equal(["a", "b"], e.GetProperty("tags").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(JsonValueKind.Null, e.GetProperty("none").ValueKind);
        Assert.True(e.GetProperty("won").GetBoolean());
    }

    [Fact]
    public void Without_a_stream_nothing_is_written_and_a_broken_stream_is_dropped()
    {
        // Holds only if every earlier test in the collection closed its stream.
        Assert.False(GameEvents.IsOpen);
        GameEvents.Emit("nobody listens", ("x", 1));

        var broken = new BrokenStream();
        var lines = new List<string>();
        void On(string l) { if (l.Contains("event stream closed")) lock (lines) lines.Add(l); }
        Log.AddListener(On);
        try
        {
            GameEvents.Open(broken, ownsStream: true);
            // Emit must swallow the exception from Flush; if it let it out, the test would end
            // here.
            GameEvents.Emit("first");      // the reader is gone: the stream closes, the game goes on
            Assert.False(GameEvents.IsOpen);
            GameEvents.Emit("second");
        }
        finally { Log.RemoveListener(On); GameEvents.Close(); }
        // One line for two events: the second finds no stream and logs nothing.
        Assert.Single(lines);
        // The stream was handed over with ownsStream true, so dropping it must also dispose it.
        Assert.True(broken.Disposed);
    }

    sealed class BrokenStream : MemoryStream
    {
        public bool Disposed;
        /// <summary>
        /// Writes still succeed in memory and only the flush fails, so the fault shows only if Emit
        /// flushes.
        /// </summary>
        public override void Flush() => throw new IOException("Broken pipe");
        protected override void Dispose(bool disposing) { Disposed = true; base.Dispose(disposing); }
    }
}
