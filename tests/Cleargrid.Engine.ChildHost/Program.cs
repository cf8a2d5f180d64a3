using System.Globalization;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.ChildHost;

/// <summary>
/// Commands, one per run:
///   set DIR KEY=int:N|KEY=string:TEXT ...   set the values, save, print "saved"
///   get DIR KEY ...                         print one JSON object of the keys' values (null when absent)
///   save-loop DIR                           print "start N", then forever: counter + 1, save, print "saved N"
///   hold-lock DIR                           print "held" or "refused", then hold until standard input closes
/// Exit codes: 0 done, 1 usage, 2 a save logged an error, 3 the lock was refused.
/// </summary>
public static class Program
{
    // The kill test reads these keys and rebuilds the padding; keep them in step with it.
    public const string CounterKey = "counter";

    public const string PaddingKey = "padding";

    public static string Padding(int counter) => new((char)('a' + (counter % 26)), 2000 + (counter * 37 % 6000));

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            return Usage();
        }

        var folder = args[1];
        var rest = args.AsSpan(2).ToArray();
        return args[0] switch
        {
            "set" => Set(folder, rest),
            "get" => Get(folder, rest),
            "save-loop" => SaveLoop(folder),
            "hold-lock" => HoldLock(folder),
            _ => Usage(),
        };
    }

    private static int Set(string folder, string[] assignments)
    {
        var log = new MemoryLog();
        var store = new FileKeyValueStore(folder, log);
        foreach (var assignment in assignments)
        {
            var equals = assignment.IndexOf('=', StringComparison.Ordinal);
            var key = assignment[..equals];
            var value = assignment[(equals + 1)..];
            if (value.StartsWith("int:", StringComparison.Ordinal))
            {
                store.SetInt(key, int.Parse(value["int:".Length..], CultureInfo.InvariantCulture));
            }
            else if (value.StartsWith("string:", StringComparison.Ordinal))
            {
                store.SetString(key, value["string:".Length..]);
            }
            else
            {
                return Usage();
            }
        }

        store.Save();
        if (ReportErrors(log))
        {
            return 2;
        }

        Console.Out.WriteLine("saved");
        return 0;
    }

    private static int Get(string folder, string[] keys)
    {
        var store = new FileKeyValueStore(folder, new MemoryLog());
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            values[key] = !store.HasKey(key) ? null
                : store.GetString(key, "\0") is var text && text != "\0" ? text
                : store.GetInt(key);
        }

        Console.Out.WriteLine(Json.Write(values));
        return 0;
    }

    private static int SaveLoop(string folder)
    {
        var log = new MemoryLog();
        var store = new FileKeyValueStore(folder, log);
        if (ReportErrors(log))
        {
            return 2;
        }

        var counter = store.GetInt(CounterKey);
        Console.Out.WriteLine($"start {counter}");
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);

            // A padding whose length changes every time makes a torn write show as a broken file.
            store.SetString(PaddingKey, Padding(counter));
            store.Save();
            if (ReportErrors(log))
            {
                return 2;
            }

            Console.Out.WriteLine($"saved {counter}");
        }
    }

    private static int HoldLock(string folder)
    {
        if (!DataFolderLock.TryAcquire(folder, out var held, out var problem))
        {
            Console.Out.WriteLine("refused");
            Console.Error.WriteLine(problem);
            return 3;
        }

        using (held)
        {
            Console.Out.WriteLine("held");
            _ = Console.In.ReadToEnd();
        }

        Console.Out.WriteLine("released");
        return 0;
    }

    private static bool ReportErrors(MemoryLog log)
    {
        foreach (var error in log.Errors)
        {
            Console.Error.WriteLine($"error: {error}");
        }

        return log.HasErrors;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: set DIR KEY=int:N|KEY=string:TEXT ... | get DIR KEY ... | save-loop DIR | hold-lock DIR");
        return 1;
    }
}
