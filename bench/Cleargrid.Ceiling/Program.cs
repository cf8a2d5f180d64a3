using System.Diagnostics;
using System.Globalization;

// What more threads gain on this machine as it is now, with nothing to share: UNITS pieces of register arithmetic,
// each about as long as a lab game, taken one at a time from a counter by JOBS threads. bench/lab-speed times it as
// a whole process beside the lab and the reference, so the lab's gain from 8 jobs to 15 can be set against it.
if (args.Length != 2 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var units) || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var jobs) || units < 1 || jobs < 1)
{
    Console.Error.WriteLine("usage: Cleargrid.Ceiling UNITS JOBS");
    return 2;
}

var next = -1;
var total = 0UL;
var clock = Stopwatch.StartNew();
var threads = new Thread[jobs];
for (var j = 0; j < jobs; j++)
{
    threads[j] = new Thread(() =>
    {
        var sum = 0UL;
        int unit;
        while ((unit = Interlocked.Increment(ref next)) < units)
        {
            sum += Work((ulong)unit + 1);
        }

        Interlocked.Add(ref total, sum);
    });
    threads[j].Start();
}

foreach (var thread in threads)
{
    thread.Join();
}

// The sum is printed so that the work cannot be left out.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{units} units, {jobs} jobs: {units / clock.Elapsed.TotalSeconds:F0} units/s (check {total % 1000})"));
return 0;

static ulong Work(ulong x)
{
    for (var i = 0; i < 20_000; i++)
    {
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
    }

    return x;
}
