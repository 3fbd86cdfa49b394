using Engine;
using Talvane.Host;

namespace Talvane.Tests.HostRuns;

/// <summary>Notes a SIGTERM as its object goes with the run's end, while the run ends its files and saves.</summary>
public sealed class SignalAtTheEnd : Behaviour, IOnDestroy
{
    public void OnDestroy() => Signals.Note(15);
}
