using Xunit;

namespace Groundwork.Tests;

/// <summary>
/// Tests that use what the whole process or the whole machine shares: the console they redirect, a window on the
/// display, child processes that want the cores to themselves. They run one at a time, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
