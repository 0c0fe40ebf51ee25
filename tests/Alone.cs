namespace Tarvix.Tests;

/// <summary>The collection for tests that measure or use what the whole process shares; nothing runs beside them.</summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class Alone;
