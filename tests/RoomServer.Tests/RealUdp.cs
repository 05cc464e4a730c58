namespace Skirmish.RoomServer.Tests;

/// <summary>The test classes that wait on real UDP and the wall clock: run one at a time, apart from the parallel rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealUdp
{
    public const string Name = "Real UDP";
}
