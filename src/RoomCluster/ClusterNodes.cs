using System.Net;
using MahjongTable.Rooms.Server;
using MahjongTable.RoomServer;
using Orleans.Configuration;
using Orleans.Hosting;

namespace MahjongTable.RoomCluster;

/// <summary>How the two kinds of cluster node are built: silos, which hold the rooms, and gateways, which hold the players' connections.</summary>
public static class ClusterNodes
{
    /// <summary>
    /// What a silo needs for its rooms, whatever clustering it uses. The runtime's strongly consistent
    /// directory keeps a room on one node through a failure: with the default one, a room whose
    /// directory entry was on the failed node could be activated a second time on another node, and
    /// its players would be split between the two.
    /// </summary>
    public static void AddRooms(ISiloBuilder silo, RoomServerSettings rooms)
    {
        silo.Services.AddSingleton(new RoomNodeSettings(rooms));
#pragma warning disable ORLEANSEXP003 // Marked for evaluation in Orleans 10; the default directory cannot promise one activation.
        silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        silo.Configure<GrainDirectoryOptions>(NoLeaseOnFailedNodes);
    }

    /// <summary>
    /// The directory would hold the names of a failed silo's rooms, and every name in its share of the
    /// directory, for about 22 s after the failure, in case the silo still runs its grains: until then
    /// its players could not be told, and no room whose name falls in that share could be created. A room
    /// on a silo declared dead cannot run on: the nodes refuse its messages, and it keeps nothing outside
    /// that silo's memory.
    /// </summary>
    static void NoLeaseOnFailedNodes(GrainDirectoryOptions options) => options.RangeLeaseDuration = TimeSpan.Zero;

    /// <summary>A silo configured from the "Cluster" and "Rooms" sections.</summary>
    public static IHost BuildSilo(string[] args)
    {
        var builder = Host.CreateApplicationBuilder(args);
        var cluster = builder.Configuration.GetSection("Cluster").Get<ClusterSettings>() ?? new ClusterSettings();
        var rooms = new RoomServerSettings();
        builder.Configuration.GetSection("Rooms").Bind(rooms);
        builder.UseOrleans(silo =>
        {
            AddRooms(silo, rooms);
            silo.Configure<ClusterOptions>(options =>
            {
                options.ClusterId = cluster.ClusterId;
                options.ServiceId = cluster.ServiceId;
            });
            if (cluster.UsesRedis) silo.UseRedisClustering(cluster.Redis);
            else silo.UseDevelopmentClustering(new IPEndPoint(IPAddress.Loopback, cluster.PrimarySiloPort));
            silo.ConfigureEndpoints(IPAddress.Parse(cluster.AdvertisedAddress), cluster.SiloPort, cluster.GatewayPort,
                listenOnAnyHostAddress: true);
            silo.Configure<ClusterMembershipOptions>(DetectFailuresSoon);
        });
        return builder.Build();
    }

    /// <summary>
    /// The room server's web host whose rooms live in the cluster. Given the grains of a client that
    /// is already connected, it uses those; else it joins the cluster the "Cluster" section names.
    /// </summary>
    public static WebApplication BuildGateway(string[] args, IGrainFactory? grains = null, RoomServerSettings? settings = null) =>
        RoomServerApp.Build(args, settings, configure: builder =>
        {
            if (grains != null)
            {
                builder.Services.AddSingleton<IRoomRouter>(new ClusterGateway(grains));
                return;
            }
            var cluster = builder.Configuration.GetSection("Cluster").Get<ClusterSettings>() ?? new ClusterSettings();
            builder.UseOrleansClient(client =>
            {
                client.Configure<ClusterOptions>(options =>
                {
                    options.ClusterId = cluster.ClusterId;
                    options.ServiceId = cluster.ServiceId;
                });
                if (cluster.UsesRedis) client.UseRedisClustering(cluster.Redis);
                else client.UseStaticClustering(cluster.GatewayPorts.Select(port => new IPEndPoint(IPAddress.Loopback, port)).ToArray());
                // A gateway whose silos failed finds the live ones within seconds, not the runtime's default minute.
                client.Configure<GatewayOptions>(options => options.GatewayListRefreshPeriod = GatewayListRefresh);
            });
            builder.Services.AddSingleton<IRoomRouter>(services => new ClusterGateway(services.GetRequiredService<IClusterClient>()));
        });

    static readonly TimeSpan GatewayListRefresh = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A silo that stops answering is declared dead after a few seconds rather than the runtime's
    /// default of half a minute or more: until then the calls for its rooms fail and their players wait.
    /// </summary>
    public static void DetectFailuresSoon(ClusterMembershipOptions options)
    {
        options.ProbeTimeout = TimeSpan.FromSeconds(1);
        options.NumMissedProbesLimit = 2;
        options.TableRefreshTimeout = TimeSpan.FromSeconds(2);
    }
}
