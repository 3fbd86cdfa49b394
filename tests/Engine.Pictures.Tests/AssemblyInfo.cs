using Xunit;

// The engine's runtime and log are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
