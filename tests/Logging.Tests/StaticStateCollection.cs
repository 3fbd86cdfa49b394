using Xunit;

namespace Quellbrook.Logging.Tests;

/// <summary>Tests that touch the logger instance, the handler or the current environment run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static logging state";
}
