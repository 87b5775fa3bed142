namespace CounterRush.Game.Tests;

/// <summary>
/// Tests that run for many seconds and measure the whole process (managed memory, child processes):
/// they run one at a time, after the tests that run in parallel, so nothing else allocates or
/// competes for the machine meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongRunCollection
{
    public const string Name = "Long runs";
}
