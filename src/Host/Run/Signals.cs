using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Threading;

namespace Talvane.Host;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP, heard for the process's run: the first one asks the run to stop after
/// the frame it is in, so that it ends its files as a run that stops does; a second one ends the
/// process at once, as the signal would (a run held in a write to a pipe nobody reads).
/// </summary>
internal static class Signals
{
    private static int s_received;

    /// <summary>The signal's number (SIGHUP 1, SIGINT 2, SIGTERM 15) once one came; 0 before.</summary>
    public static int Received => Volatile.Read(ref s_received);

    /// <summary>The signal's name for the line that says the run was stopped.</summary>
    public static string Name(int number) => number switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => "signal " + number,
    };

    /// <summary>Notes that the signal <paramref name="number"/> came, as hearing it does; false when one came before.</summary>
    internal static bool Note(int number) => Interlocked.CompareExchange(ref s_received, number, 0) == 0;

    /// <summary>Forgets the signal that came, for a process that runs again (tests).</summary>
    internal static void Forget() => Volatile.Write(ref s_received, 0);

    /// <summary>Hears the signals until disposed; what cannot be heard on this system is left as it is.</summary>
    public static IDisposable Listen()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach ((PosixSignal signal, int number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The run stops at the end of its frame; a second signal takes the signal's own way.
                    context.Cancel = Note(number);
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }

        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (PosixSignalRegistration registration in registrations)
            {
                registration.Dispose();
            }
        }
    }
}
