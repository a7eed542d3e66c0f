using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// The web host around the room core: the WebSocket endpoint at /rooms, /health for probes, and the
/// timer that expires seats. The standalone server, the embedded one and the tests all build it here.
/// </summary>
public static class RoomServerApp
{
    /// <summary>What /health names itself, so that an app can tell a running room server from another service.</summary>
    public const string SERVICE_NAME = "mahjong-table-rooms";

    public const string HEALTH_PATH = "/health";

    /// <param name="configure">
    /// Adds to the services before the host is built; a cluster's gateway registers its
    /// <see cref="IRoomRouter"/> there, which sends the room operations to the nodes that hold the rooms.
    /// </param>
    public static WebApplication Build(string[] args, RoomServerSettings? settings = null, TimeProvider? time = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        RequestLogging.Configure(builder);
        if (settings == null)
        {
            settings = new RoomServerSettings();
            builder.Configuration.GetSection("Rooms").Bind(settings);
        }
        var hostSettings = settings;
        builder.Services.AddSingleton(services =>
        {
            var router = services.GetService<IRoomRouter>();
            return new RoomHost(hostSettings, time, line => Console.Error.WriteLine("rooms: " + line), router, sharedClock: router != null);
        });
        builder.Services.AddHostedService<HostTicker>();
        // Behind a TLS proxy on this machine, the per-address bounds count the player's address, not the proxy's.
        builder.Services.Configure<ForwardedHeadersOptions>(options => options.ForwardedHeaders = ForwardedHeaders.XForwardedFor);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The slim host leaves Kestrel's limits (request head size and time-out among them) unbound: they are settings here.
            builder.Configuration.GetSection("Kestrel:Limits").Bind(kestrel.Limits);
            // A player's connection is upgraded below the HTTP layer, which would otherwise keep a request for its whole life.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => new RoomsConnectionUpgrade(next, listen).OnConnectionAsync));
        });
        // Kestrel's own scheduling, not its inline one: run on the socket's own completion, reading took in
        // frames faster than a machine short of cores could deliver them, and round trips grew to seconds.
        // Lets a server without a proxy in front take its certificate from the Kestrel settings.
        builder.WebHost.UseKestrelHttpsConfiguration();
        // A turned-away address is closed as it is accepted, before Kestrel makes a connection of it.
        builder.Services.AddSingleton<IConnectionListenerFactory, TurningAwayTransport>();

        configure?.Invoke(builder);
        var app = builder.Build();
        var host = app.Services.GetRequiredService<RoomHost>();
        RequestLogging.Use(app);
        app.UseForwardedHeaders();
        // No pings from this end: every client pings when it has been quiet for a couple of seconds and the
        // host drops the silent ones, so a timer per connection would only cost memory and wake-ups.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.MapGet(HEALTH_PATH, () => Results.Json(new HealthReport(SERVICE_NAME, ProtocolVersion.CURRENT, host.RoomCount, host.SessionCount),
            HealthJson.Default.HealthReport));
        app.Map(RegionTable.ROOMS_PATH, (HttpContext context) => WebSocketEndpoint.ServeAsync(context, host));
        app.Lifetime.ApplicationStopping.Register(host.Shutdown);
        return app;
    }
}
