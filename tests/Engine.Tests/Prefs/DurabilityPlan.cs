using System.Globalization;

namespace Vortana.Engine.Tests.Preferences;

/// <summary>
/// What the PrefsWriter child writes in the kill test, and how the test checks it back. This one file is
/// compiled into both the test assembly and tests/PrefsWriter.
/// </summary>
internal static class DurabilityPlan
{
    public const string AckPrefix = "ack ";

    public static string Key(int i) => "k" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Step <paramref name="i"/> is one set; the kinds take turns.</summary>
    public static void Write(PrefStore store, int i)
    {
        switch (i % 3)
        {
            case 0: store.SetInt(Key(i), i * 31 - 5000); break;
            case 1: store.SetFloat(Key(i), i + 0.1f); break;
            default: store.SetString(Key(i), Text(i)); break;
        }
    }

    /// <summary>True when step <paramref name="i"/>'s value reads back exactly.</summary>
    public static bool ReadsBack(PrefStore store, int i) => (i % 3) switch
    {
        0 => store.GetInt(Key(i), int.MinValue) == i * 31 - 5000,
        1 => store.GetFloat(Key(i), float.NaN) == i + 0.1f,
        _ => store.GetString(Key(i), "<missing>") == Text(i),
    };

    static string Text(int i) => "进度-" + i.ToString(CultureInfo.InvariantCulture);
}
