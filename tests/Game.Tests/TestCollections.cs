namespace Arcstar.Game.Tests;

// xUnit finds collection definitions only in the test assembly, so the shared names are defined here.

[CollectionDefinition(AllocationCollection.Name, DisableParallelization = true)]
public sealed class AllocationCollectionDefinition;
