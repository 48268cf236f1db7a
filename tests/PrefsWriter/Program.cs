using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.Tests.Preferences;

// PrefsWriter <dataDir> <count>: performs DurabilityPlan's sets in order and prints "ack <i>" on stdout
// (flushed) after each set has returned. The kill test SIGKILLs it part way through.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
{
    Console.Error.WriteLine("usage: PrefsWriter <dataDir> <count>");
    return 2;
}

using var store = new PrefStore(args[0]);
var stdout = Console.Out; // autoflushed: each line is written to the pipe before the next set starts
for (var i = 0; i < count; i++)
{
    DurabilityPlan.Write(store, i);
    stdout.WriteLine(DurabilityPlan.AckPrefix + i.ToString(CultureInfo.InvariantCulture));
}
return 0;
