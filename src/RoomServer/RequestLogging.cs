using Microsoft.Extensions.Configuration.Memory;

namespace MahjongTable.RoomServer;

/// <summary>
/// How the server logs its requests: one line each at debug level, and the framework's own lines per
/// request (several at information level) only when asked for, so that a server at its usual level
/// writes one line per real event.
/// </summary>
static class RequestLogging
{
    const string CATEGORY = "MahjongTable.RoomServer.Requests";

    /// <summary>Defaults below every other setting, so a command line or appsettings.json can still turn the framework's lines on.</summary>
    public static void Configure(WebApplicationBuilder builder) =>
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?> { ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning" },
        });

    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(CATEGORY);
        app.Use(async (context, next) =>
        {
            await next(context);
            log.LogDebug("{Method} {Path} {Status}", context.Request.Method, context.Request.Path, context.Response.StatusCode);
        });
    }
}
