using Xunit;

namespace Engine.Tests.Settings;

/// <summary>Runs the settings tests alone: they watch the engine's static log.</summary>
[CollectionDefinition("Settings", DisableParallelization = true)]
public sealed class SettingsCollection
{
}
