/*
 * Makes sure that a log outlet which fails neither throws into the game nor keeps lines from the
 * other outlets. Each row breaks one outlet (the file, stderr or a listener), writes three lines
 * and looks for them in the outlets that still work. The outlets belong to the whole process, so
 * the test puts them back in its finally block.
 */
namespace Vortana.Engine.Tests;

/// <summary>
/// With parallel runs disabled, no other test writes to stderr or the log file while they are
/// swapped out.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSinksCollection
{
    public const string Name = "Log sinks (process-wide: stderr and the log file)";
}

/// <summary>Writing the log never fails the game, whichever of its outlets fails.</summary>
[Collection(LogSinksCollection.Name)]
public sealed class LogTests
{
    sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData("log file on /dev/full")]
    [InlineData("log file writer that throws")]
    [InlineData("stderr that throws")]
    [InlineData("a listener that throws")]
    public void A_failing_outlet_neither_throws_nor_silences_the_others(string failing)
    {
        var stderr = Console.Error;
        var seen = new List<string>();
        Action<string> listener = line => { lock (seen) seen.Add(line); };
        Action<string> thrower = _ => throw new InvalidOperationException("listener broke");
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            switch (failing)
            {
                // On Linux this device can be opened but refuses each write with "No space left on
                // device", so the failure comes while logging and not on opening.
                case "log file on /dev/full": Log.OpenFile("/dev/full"); break;
                case "log file writer that throws": Log.UseFileWriter(new FailingWriter(), "vortana.log"); break;
                case "stderr that throws": Console.SetError(new FailingWriter()); break;
                default: Log.AddListener(thrower); break;
            }
            Log.AddListener(listener);

            Log.Info("first line");
            Log.Warn("second line");
            Log.Error("the game stopped: and the handler logs again");

            string[] lines = ["first line", "warning: second line", "error: the game stopped: and the handler logs again"];
            // A failing file adds a warning of its own among the lines. It is filtered out here,
            // and the three messages must remain complete and in order.
            lock (seen) Assert.Equal(lines, seen.Where(l => !l.StartsWith("warning: log:", StringComparison.Ordinal)));
            var notes = seen.Where(l => l.StartsWith("warning: log: cannot write to", StringComparison.Ordinal)).ToList();
            if (failing.StartsWith("log file", StringComparison.Ordinal))
            {
                Assert.Contains("No space left on device", Assert.Single(notes)); // said once, then the file is dropped
                Assert.Contains(notes[0], captured.ToString());
            }
            else Assert.Empty(notes);
            // In the stderr case the capturing writer was replaced before anything was logged, so
            // there is nothing in it to compare.
            if (failing != "stderr that throws")
                foreach (var l in lines) Assert.Contains(l, captured.ToString());
        }
        finally
        {
            // This runs for each row, so listeners are removed and the file closed even where they
            // were never added or opened.
            Log.RemoveListener(listener);
            Log.RemoveListener(thrower);
            Log.CloseFile();
            Console.SetError(stderr);
        }
    }
}
