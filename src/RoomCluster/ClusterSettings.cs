using System.Net;

namespace MahjongTable.RoomCluster;

/// <summary>
/// Where a node finds its cluster: the settings section "Cluster". With a Redis address the nodes meet
/// in Redis; without one they use the runtime's development clustering on this machine, whose first
/// silo (at <see cref="PrimarySiloPort"/>) the others join.
/// </summary>
public sealed class ClusterSettings
{
    /// <summary>The Redis connection string (for example "127.0.0.1:6379"); empty for development clustering.</summary>
    public string Redis { get; set; } = "";

    public string ClusterId { get; set; } = "mahjong-table";
    public string ServiceId { get; set; } = "mahjong-table-rooms";

    /// <summary>The address other nodes and the gateways reach this silo at.</summary>
    public string AdvertisedAddress { get; set; } = IPAddress.Loopback.ToString();

    /// <summary>The silo's port for the other silos.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>The silo's port for the gateway processes.</summary>
    public int GatewayPort { get; set; } = 30000;

    /// <summary>Development clustering only: the silo port of the first silo.</summary>
    public int PrimarySiloPort { get; set; } = 11111;

    /// <summary>Development clustering only: the silos' gateway ports that a gateway process connects to.</summary>
    public int[] GatewayPorts { get; set; } = [30000];

    public bool UsesRedis => Redis.Length > 0;
}
