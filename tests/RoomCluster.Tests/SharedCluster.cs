namespace MahjongTable.RoomCluster.Tests;

/// <summary>One cluster for the tests that do not stop a node; each uses rooms of its own.</summary>
public sealed class SharedCluster : IAsyncLifetime
{
    public ClusterRig Rig { get; private set; } = null!;

    public async Task InitializeAsync() => Rig = await ClusterRig.StartAsync(silos: 2);

    public async Task DisposeAsync() => await Rig.DisposeAsync();
}

/// <summary>The cluster tests run one after another: each starts several nodes, and one stops a node.</summary>
[CollectionDefinition(NAME)]
public sealed class ClusterCollection : ICollectionFixture<SharedCluster>
{
    public const string NAME = "cluster";
}
