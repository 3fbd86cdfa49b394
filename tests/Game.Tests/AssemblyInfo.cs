using Xunit;

// Game state is static and the engine's runtime is process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
