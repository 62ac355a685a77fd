namespace Ambervale.Game.Tests.Driver;

/// <summary>
/// Tests that measure the process run alone, one after another, once the others are done: the soak
/// measures the managed heap, the allocation tests count their thread's allocations, and another
/// test's collections would disturb both.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
