using System.Globalization;

namespace Vortana.Harness;

/// <summary>A bad command line of a headless tool: its message is printed and the tool exits with 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The headless tools' command line, read one option at a time: <c>--option value</c> and <c>--option=value</c>
/// both work; a missing value or a malformed number is a <see cref="UsageException"/> naming the option.
/// </summary>
public sealed class ArgReader(string[] args)
{
    int _next;
    string _option = "";
    string? _inline;

    /// <summary>Moves to the next option; false when there is none left.</summary>
    public bool Next(out string option)
    {
        if (_next >= args.Length) { option = ""; return false; }
        option = args[_next++];
        _inline = null;
        int eq = option.IndexOf('=');
        if (option.StartsWith("--", StringComparison.Ordinal) && eq > 0) { _inline = option[(eq + 1)..]; option = option[..eq]; }
        _option = option;
        return true;
    }

    /// <summary>The current option's value: after its '=' or the next argument.</summary>
    public string Value()
    {
        if (_inline != null) return _inline;
        if (_next >= args.Length) throw new UsageException($"{_option} needs a value");
        return args[_next++];
    }

    /// <summary>A comma-separated value, its empty items left out.</summary>
    public string[] List() => Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static double Positive(string option, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || d <= 0)
            throw new UsageException($"{option} needs a number above 0");
        return d;
    }

    public static int Whole(string option, string v, int min = int.MinValue)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new UsageException(min == int.MinValue ? $"{option} needs a whole number" : $"{option} needs a whole number of at least {min}");
        return n;
    }
}
