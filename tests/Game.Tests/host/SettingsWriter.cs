using Engine;

namespace Talvane.Tests.HostRuns;

/// <summary>Changes one setting when it starts, so the run has something to save.</summary>
public sealed class SettingsWriter : Behaviour, IStart
{
    public void Start() => Runtime.Current.Settings.SetInt("host-test", 1);
}
