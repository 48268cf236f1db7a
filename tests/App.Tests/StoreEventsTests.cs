/*
 * Starts the game on a preference store it cannot open and checks that the problem is reported as
 * a log event while the run still completes. Each case plants a bad prefs.db in a fresh data
 * folder, launches the game with InputTimelineTests.RunGame, and reads its stdout as one JSON
 * object per line.
 */
using System.Text.Json;
using Vortana.Engine.Platform;

namespace Vortana.App.Tests;

/// <summary>What the preference store says while it opens reaches the event stream, and the game plays on.</summary>
public class StoreEventsTests
{
    [Theory]
    [InlineData("damaged", "was damaged")]
    [InlineData("a folder", "progress cannot be saved")]
    public void The_stores_line_reaches_the_event_stream_and_the_run_goes_on(string prefsDb, string said)
    {
        var dir = Directory.CreateTempSubdirectory("vortana-store-events-").FullName;
        try
        {
            var prefs = Path.Combine(dir, "prefs.db");
            // Either plain text stands where a database should be, or a folder occupies the file's
            // path.
            if (prefsDb == "damaged") File.WriteAllText(prefs, "not a database\n");
            else Directory.CreateDirectory(prefs);

            var run = InputTimelineTests.RunGame("--headless", "--frames", "30", "--data-dir", dir, "--events", "-", "--seed", "2");

            Assert.True(run.exit == 0, run.err);
            // Here "--events -" sends events to stdout, so a non-empty line that is not JSON makes
            // Parse throw and fails the test.
            var logs = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("event").GetString() == "log")
                .Select(e => e.GetProperty("line").GetString()!).ToList();
            // Single demands exactly one such warning; a repeated one fails too.
            var line = Assert.Single(logs, l => l.StartsWith("warning: prefs:", StringComparison.Ordinal));
            Assert.Contains(said, line);
            Assert.Contains(logs, l => l.Contains("stopped after 30 frames"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
