/*
 * Checks how the ad and consent options are parsed, how the ad settings file combines with them,
 * and how focus lines are read from a timeline. Ok parses arguments that must be valid and hands
 * the options to the tests, while the refusal test calls AppOptions.Parse itself to inspect the
 * error. For ad settings, Boot.AdSettings starts from defaults that depend on headless mode,
 * applies the file, then lets --ads override it.
 */
using TollgroveSDK;
using Vortana.Engine.Platform;
using Vortana.Engine;

namespace Vortana.App.Tests;

public class ServiceOptionsTests
{
    /// <summary>
    /// Parses arguments expected to be valid; on failure the parser's own error becomes the
    /// assertion message.
    /// </summary>
    static AppOptions Ok(params string[] args)
    {
        var (o, error) = AppOptions.Parse(args);
        Assert.True(error == null, error);
        return o!;
    }

    /// <summary>
    /// Keys left out keep their defaults, which is why Rewarded reads Grant in the last case. That
    /// case also shows that letter case and spaces around a piece are ignored. The three numbers
    /// are latency, load failures and length; openlength must be accepted but is not printed here.
    /// </summary>
    [Theory]
    [InlineData("interstitial=none,rewarded=close", "Interstitial=None Rewarded=Close Banner=Ready Mrec=Ready AppOpen=Ready 0 0 0")]
    [InlineData("rewarded=late,latency=1.5,failures=3,length=4,openlength=0.5", "Interstitial=Ready Rewarded=Late Banner=Ready Mrec=Ready AppOpen=Ready 1.5 3 4")]
    [InlineData("interstitial=FAIL, appopen=none ,mrec=none", "Interstitial=Fail Rewarded=Grant Banner=Ready Mrec=None AppOpen=None 0 0 0")]
    public void Ads_answers_read_every_key(string text, string expected)
    {
        var a = Ok("--ads", text).Ads;
        // Invariant formatting keeps 1.5 from printing as 1,5 on a machine with a comma culture.
        Assert.Equal(expected, $"Interstitial={a.Interstitial} Rewarded={a.Rewarded} Banner={a.Banner} Mrec={a.Mrec} AppOpen={a.AppOpen} " +
                               $"{a.Latency.ToString(System.Globalization.CultureInfo.InvariantCulture)} {a.LoadFailures} {a.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// The refusals cover an answer that banner does not take although interstitial does, numbers
    /// that are negative, not a number or too large, and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("--ads", "banner=fail", "'banner=fail' is not an ad answer")]
    [InlineData("--ads", "latency=-1", "'latency=-1' is not an ad answer")]
    [InlineData("--ads", "length=NaN", "'length=NaN' is not an ad answer")]
    [InlineData("--ads", "length=99999", "'length=99999' is not an ad answer")]
    [InlineData("--ads", "fill=0.5", "'fill=0.5' is not an ad answer")]
    [InlineData("--consent", "maybe", "--consent needs not_required, accept, deny, ask or error, got 'maybe'")]
    public void Bad_ad_and_consent_values_are_refused_naming_the_piece(string option, string value, string message)
    {
        var (_, error) = AppOptions.Parse([option, value]);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("not_required", ConsentAnswer.NotRequired)]
    [InlineData("accept", ConsentAnswer.Accept)]
    [InlineData("deny", ConsentAnswer.Deny)]
    [InlineData("ask", ConsentAnswer.Ask)]
    [InlineData("error", ConsentAnswer.Error)]
    public void Consent_answers(string value, ConsentAnswer answer)
    {
        Assert.Equal(answer, Ok("--consent", value).Consent);
        // With no option given, consent counts as not required.
        Assert.Equal(ConsentAnswer.NotRequired, Ok().Consent);
    }

    [Fact]
    public void The_settings_file_sits_between_the_defaults_and_the_command_line_and_a_damaged_one_is_left_alone()
    {
        var dir = Directory.CreateTempSubdirectory("vortana-ads-").FullName;
        var lines = new List<string>();
        Action<string> listen = l => { lock (lines) lines.Add(l); };
        // Log is static, so the finally block must remove this listener, or lines from later tests
        // would keep landing in this list.
        Log.AddListener(listen);
        try
        {
            var file = Path.Combine(dir, Boot.AdSettingsFile);
            Assert.Equal(AdAnswers.Window, Boot.AdSettings(Ok(), dir));               // no file: a window's defaults
            Assert.Equal(AdAnswers.Default, Boot.AdSettings(Ok("--headless"), dir));  // headless ads close at once

            File.WriteAllText(file, """{ "interstitial": "none", "latency": 2, "length": 1 }""");
            // The file gives interstitial and latency, and length is set in both places: the file
            // says 1, the command line says 3, and 3 is kept.
            var a = Boot.AdSettings(Ok("--headless", "--ads", "length=3"), dir);
            Assert.Equal(AdFill.None, a.Interstitial);
            Assert.Equal(2f, a.Latency);
            Assert.Equal(3f, a.Length);                                              // --ads wins over the file

            // Four kinds of damage: truncated JSON, an array where an object is expected, an
            // unknown answer, and a value of the wrong type.
            foreach (var damaged in new[] { "{ \"interstitial\": ", "[1, 2]", "{ \"rewarded\": \"maybe\" }", "{ \"latency\": true }" })
            {
                File.WriteAllText(file, damaged);
                // Cleared each round, so a warning about an earlier damaged text cannot satisfy
                // the check for this one.
                lines.Clear();
                // One bad value discards the whole file, and the headless defaults come back
                // unchanged.
                Assert.Equal(AdAnswers.Default, Boot.AdSettings(Ok("--headless"), dir));
                Assert.Contains(lines, l => l.Contains(file) && l.Contains("defaults"));
                Assert.Equal(damaged, File.ReadAllText(file));                       // nothing of the player's file is lost
            }
        }
        finally
        {
            Log.RemoveListener(listen);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Focus_lines_in_a_timeline()
    {
        var t = InputTimeline.Parse("40 focus lost\n90 focus gained   # back\n", "f.txt");
        Assert.Equal([InputKind.FocusLost, InputKind.FocusGained], t.Steps.Select(s => s.Kind));
        Assert.Equal([40L, 90L], t.Steps.Select(s => s.Frame));
        // A missing word, an unknown word and an extra word after a valid one all give the same
        // message.
        foreach (var bad in new[] { "4 focus", "4 focus away", "4 focus lost now" })
        {
            var e = Assert.Throws<FormatException>(() => InputTimeline.Parse(bad, "f.txt"));
            Assert.Contains("focus needs lost or gained", e.Message);
        }
    }
}
