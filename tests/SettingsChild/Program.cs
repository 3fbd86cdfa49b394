using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;

namespace Engine.Tests.Child;

/// <summary>
/// A second run on a save folder, for the engine's tests: "save FILE WHO COUNT" saves COUNT times, "load FILE"
/// loads until its standard input ends. Any log line is a fault, as is a load that sees part of a save; it is
/// written to standard error and the exit code is 1. The loader writes "ready" once it loads, and at the end
/// how many loads it made and how many different saves it saw.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        // Lines come on the thread that loads or saves: the only one that counts.
        int faults = 0;
        Log.Handler = SilentLogHandler.Instance;
        Log.MessageReceived += (message, _, type) =>
        {
            faults++;
            Console.Error.WriteLine(type + ": " + message);
        };

        string file = args[1];
        if (args[0] == "save")
        {
            int count = int.Parse(args[3], CultureInfo.InvariantCulture);
            var store = new SettingsStore(file);
            for (int i = 1; i <= count; i++)
            {
                store.SetInt("n", i);
                store.SetString("who", args[2]);
                store.SetString("text", Text(args[2], i));
                store.Save();
            }

            return faults == 0 ? 0 : 1;
        }

        bool stop = false;
        var stdin = new Thread(() =>
        {
            Console.In.ReadToEnd();
            Volatile.Write(ref stop, true);
        })
        { IsBackground = true };
        stdin.Start();

        var seen = new HashSet<string>(StringComparer.Ordinal);
        int loads = 0;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (!Volatile.Read(ref stop) && faults == 0)
        {
            var store = new SettingsStore(file);
            int n = store.GetInt("n");
            string who = store.GetString("who");
            if (n != 0 && store.GetString("text") != Text(who, n))
            {
                Console.Error.WriteLine("a load saw part of a save: n " + n + ", who " + who);
                faults++;
            }

            if (File.Exists(file + ".damaged"))
            {
                Console.Error.WriteLine("the save was kept aside as damaged");
                faults++;
            }

            seen.Add(who + n.ToString(CultureInfo.InvariantCulture));
            loads++;
        }

        Console.Out.WriteLine("loads " + loads.ToString(CultureInfo.InvariantCulture) + " seen " + seen.Count.ToString(CultureInfo.InvariantCulture));
        return faults == 0 ? 0 : 1;
    }

    // Long enough that a save is written in more than one piece.
    private static string Text(string who, int n) => string.Concat(Enumerable.Repeat(who + ":" + n.ToString(CultureInfo.InvariantCulture) + " ", 4000));
}
