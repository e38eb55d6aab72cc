// Crash probe for the preference store. Usage:
//   Lanternvale.PrefsCrashProbe <store path> [--payload-chars N] [--seconds S]
// Opens the store, then loops: raises the counter, sets a float and a long string derived from it, flushes,
// and after each successful flush prints the counter just written on its own line (stdout, flushed at once).
// A test kills this process at random moments and checks that the store always opens intact with a counter
// no lower than the last one printed. Keys and payload shape are shared with CrashProbeTests.
// The probe stops by itself after S seconds (default 60) so that a lost probe never lingers.

using System.Diagnostics;
using System.Globalization;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Lanternvale.PrefsCrashProbe <store path> [--payload-chars N] [--seconds S]");
    return 2;
}

var path = args[0];
int payloadChars = 100_000;
double seconds = 60;
for (int i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--payload-chars": payloadChars = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

using var log = new Log { WriteToConsole = true }; // warnings go to stderr, where the test collects them
var store = PreferenceStore.Open(path, log);
int counter = store.GetInt("Counter");
var stdout = Console.Out;
var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < seconds)
{
    counter++;
    store.SetInt("Counter", counter);
    store.SetFloat("CounterFloat", counter / 7f);
    store.SetString("Payload", Payload(counter, payloadChars));
    int writes = store.WriteCount;
    store.Flush();
    if (store.WriteCount != writes)
    {
        stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
    }
}
return 0;

// The counter, then filler up to the length, then the counter again: a store mixed from two writes shows.
static string Payload(int counter, int length)
{
    var mark = counter.ToString(CultureInfo.InvariantCulture);
    var middle = Math.Max(0, length - 2 * mark.Length - 2);
    return mark + "|" + new string((char)('a' + counter % 26), middle) + "|" + mark;
}
