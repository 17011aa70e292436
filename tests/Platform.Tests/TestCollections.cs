namespace Arcstar.Platform.Tests;

// xUnit finds collection definitions only in the test assembly, so the shared names are defined here.

[CollectionDefinition(WindowCollection.Name, DisableParallelization = true)]
public sealed class WindowCollectionDefinition;

[CollectionDefinition(AllocationCollection.Name, DisableParallelization = true)]
public sealed class AllocationCollectionDefinition;
