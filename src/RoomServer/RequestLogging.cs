using Microsoft.Extensions.Configuration.Memory;

namespace MahjongTable.RoomServer;

/// <summary>
/// How the server logs its requests: one line each at debug level, and the framework's own lines per
/// request (several at information level) only when asked for, so that a server at its usual level
/// writes one line per real event. Unless they are asked for, the host's request diagnostics are off
/// altogether: they keep an activity and a log scope for as long as a request lasts, which for a
/// WebSocket is the connection's whole life.
/// </summary>
static class RequestLogging
{
    const string CATEGORY = "MahjongTable.RoomServer.Requests";
    const string HOSTING_DIAGNOSTICS = "Microsoft.AspNetCore.Hosting.Diagnostics";

    /// <summary>Defaults below every other setting, so a command line or appsettings.json can still turn the framework's lines on.</summary>
    public static void Configure(WebApplicationBuilder builder)
    {
        var defaults = new Dictionary<string, string?> { ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning" };
        if (!FrameworkLinesAsked(builder.Configuration)) defaults[$"Logging:LogLevel:{HOSTING_DIAGNOSTICS}"] = "None";
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = defaults });
    }

    /// <summary>Whether a setting turns on information lines for a category that takes in the host's request diagnostics.</summary>
    static bool FrameworkLinesAsked(IConfiguration configuration) =>
        configuration.GetSection("Logging:LogLevel").GetChildren().Any(setting =>
            (setting.Key == HOSTING_DIAGNOSTICS || HOSTING_DIAGNOSTICS.StartsWith(setting.Key + ".", StringComparison.Ordinal)) &&
            Enum.TryParse<LogLevel>(setting.Value, ignoreCase: true, out var level) && level <= LogLevel.Information);

    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(CATEGORY);
        // Unlogged, a request is passed on as it is: a WebSocket would otherwise keep this step's state for its whole life.
        app.Use((context, next) => log.IsEnabled(LogLevel.Debug) ? LoggedAsync(context, next, log) : next(context));
    }

    static async Task LoggedAsync(HttpContext context, RequestDelegate next, ILogger log)
    {
        await next(context);
        log.LogDebug("{Method} {Path} {Status}", context.Request.Method, context.Request.Path, context.Response.StatusCode);
    }
}
