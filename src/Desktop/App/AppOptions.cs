using System.Globalization;
using System.Net;
using System.Net.Sockets;
using com.kestrom.vantrelle;
using MahjongTable.Game.Tiles;
using MahjongTable.Rooms.Client;
using MahjongTable.RoomServer;

namespace MahjongTable.Desktop.App;

/// <summary>What the command line asked of the app.</summary>
public sealed class AppOptions
{
    public const string DEFAULT_PROFILE = "default";
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 800;

    /// <summary>Run this many frames, report the mean frame time and exit; none runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>With <see cref="Frames"/>: seconds of frames before the counted ones, so the count sees a scene that has settled.</summary>
    public double WarmUpSeconds { get; private set; }

    /// <summary>With <see cref="Frames"/>: a window that is only cleared, the floor of the frame time and of the start.</summary>
    public bool BareWindow { get; private set; }

    /// <summary>Where to write a picture of the last frame (with <see cref="Frames"/> or an exit after some seconds).</summary>
    public string? ScreenshotPath { get; private set; }

    public string Profile { get; private set; } = DEFAULT_PROFILE;
    public int Width { get; private set; } = DEFAULT_WIDTH;
    public int Height { get; private set; } = DEFAULT_HEIGHT;
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>Open a table alone at once, through the lobby's hidden quick start.</summary>
    public bool QuickStart { get; private set; }

    /// <summary>Deal once the wall stands: alone at a quick start, or as the table's master once every player is seated.</summary>
    public bool Deal { get; private set; }

    /// <summary>With <see cref="QuickStart"/>: a set with every optional group of tiles, the largest wall.</summary>
    public bool AllTiles { get; private set; }

    /// <summary>The colour of the tile backs to choose and keep in the profile; none keeps the profile's choice.</summary>
    public string? TileBack { get; private set; }

    /// <summary>The room endpoint that serves every region; none serves them from the embedded room server.</summary>
    public string? ServerEndpoint { get; private set; }

    /// <summary>The address the embedded room server binds, to let the local network in; none keeps it on 127.0.0.1.</summary>
    public string? ListenAddress { get; private set; }

    /// <summary>The port of the room server the apps of this machine share; none takes the default. The next free one is taken when something else holds it.</summary>
    public int? Port { get; private set; }

    /// <summary>No window and no sound: the device runs on a plain timer.</summary>
    public bool Headless { get; private set; }

    /// <summary>Play by itself through the pointer once at the table, from this seed; none leaves the table to the player.</summary>
    public int? BotSeed { get; private set; }

    /// <summary>With <see cref="BotSeed"/>: stop after this many moves; none plays on.</summary>
    public int? BotMoves { get; private set; }

    /// <summary>Cut the connection once, this long after the first table opened, as a lost network would; none keeps it.</summary>
    public double? DropConnectionAtSeconds { get; private set; }

    /// <summary>Where to write the table's dump at exit, after which the app prints the dump's digest.</summary>
    public string? DumpPath { get; private set; }

    /// <summary>Reload the first table once, this many seconds after it opened, as the Reload key does.</summary>
    public double? ReloadAtSeconds { get; private set; }

    /// <summary>What the lobby is to do by itself; none leaves it all to the player.</summary>
    public LobbyAutomationOptions? Automation { get; private set; }

    LobbyAutomationOptions Scripted => Automation ?? new LobbyAutomationOptions();

    /// <summary>Each option: its name, the placeholder of its value (none for a switch), its help line and what it sets.</summary>
    static readonly KnownOption[] KnownOptions =
    {
        new("--frames", "N", "run N frames, print the mean frame time and exit",
            (o, v) => o.Frames = ParsePositive(v, "--frames")),
        new("--warm-up", "SECONDS", "with --frames: run this many seconds before the counted frames",
            (o, v) => o.WarmUpSeconds = ParseSeconds(v!, "--warm-up")),
        new("--bare", null, "with --frames: a window that is only cleared each frame, for comparison",
            (o, _) => o.BareWindow = true),
        new("--screenshot", "FILE", "with --frames or --exit-after: write a PNG picture of the last frame (FILE ends in .png)",
            (o, v) => o.ScreenshotPath = v!.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? Path.GetFullPath(v)
                : throw new OptionException($"--screenshot: '{v}' is not a .png file name")),
        new("--profile", "NAME", "the preference profile to use (letters, digits, '-' and '_')",
            (o, v) => o.Profile = ProfileLocation.IsValidName(v!) ? v! : throw new OptionException($"--profile: '{v}' is not a plain profile name")),
        new("--size", "WxH", "the window's size in pixels (default 1280x800)",
            (o, v) => (o.Width, o.Height) = ParseSize(v!)),
        new("--quick-start", null, "open a table alone at once through the lobby's hidden quick start",
            (o, _) => o.QuickStart = true),
        new("--deal", null, "deal once the wall stands: at a quick start, or on the table's master once every player is seated",
            (o, _) => o.Deal = true),
        new("--all-tiles", null, "with --quick-start: play with every optional tile group (180 tiles)", (o, _) => o.AllTiles = true),
        new("--tile-back", "COLOUR", $"choose the colour of the tile backs and keep it in the profile: {string.Join(", ", TileBacks.Choices.Select(c => c.Name))}",
            (o, v) => o.TileBack = TileBacks.IsChoice(v!) ? v : throw new OptionException($"--tile-back: '{v}' is not one of {string.Join(", ", TileBacks.Choices.Select(c => c.Name))}")),
        new("--server", "HOST:PORT", "serve every region from this room server (a full ws:// or wss:// address is taken as it is)",
            (o, v) => o.ServerEndpoint = RegionTable.EndpointFromServerOption(v!) ?? throw new OptionException($"--server: '{v}' is not HOST:PORT or a ws:// or wss:// address")),
        new("--listen", "ADDRESS", "let the embedded room server accept players at this IP address of the machine (0.0.0.0 for all)",
            (o, v) => o.ListenAddress = ParseIpAddress(v!)),
        new("--port", "PORT", $"the port of the embedded room server (default {EmbeddedRoomServer.DEFAULT_PORT}; the next free one when another program holds it)",
            (o, v) => o.Port = ParsePort(v!)),
        new("--name", "NAME", "type this player name into the lobby",
            (o, v) => o.Automation = o.Scripted with { Name = string.IsNullOrWhiteSpace(v) ? throw new OptionException("--name: the name is empty") : v }),
        new("--create", null, "open a table and print 'game code NNNN' once it exists",
            (o, _) => o.Automation = o.Scripted with { Create = true }),
        new("--join", "CODE", "type this game code into the lobby",
            (o, v) => o.Automation = o.Scripted with { Join = v!.Length > 0 && v.All(char.IsAsciiDigit) ? v : throw new OptionException($"--join: '{v}' is not a game code (digits only)") }),
        new("--start-when-players", "N", "press Start once N players are in the room",
            (o, v) => o.Automation = o.Scripted with { StartWhenPlayers = ParsePositive(v, "--start-when-players") }),
        new("--exit-after", "SECONDS", "end the app after this many seconds",
            (o, v) => o.Automation = o.Scripted with { ExitAfterSeconds = ParseSeconds(v!, "--exit-after") }),
        new("--bot", "SEED", "once at the table, play by itself through the pointer, choosing moves from this seed",
            (o, v) => o.BotSeed = ParseSeed(v!)),
        new("--bot-moves", "N", "with --bot: stop after N moves and stay idle",
            (o, v) => o.BotMoves = ParsePositive(v, "--bot-moves")),
        new("--dump-table", "FILE", "at exit, once no tile has moved for a second, write the table's description and each tile's pose to FILE (JSON), print 'pose-mismatches N' (tiles shown out of place) and 'table-digest HEX'",
            (o, v) => o.DumpPath = v!.Length > 0 ? Path.GetFullPath(v) : throw new OptionException("--dump-table: the file name is empty")),
        new("--reload-at", "SECONDS", "reload the table once, SECONDS after it opened, from this device's saved copy or its store",
            (o, v) => o.ReloadAtSeconds = ParseSeconds(v!, "--reload-at")),
        new("--drop-connection-at", "SECONDS", "cut the connection once, this long after the table opened, as a lost network would (no goodbye to the server)",
            (o, v) => o.DropConnectionAtSeconds = ParseSeconds(v!, "--drop-connection-at")),
        new("--headless", null, "run without a window or sound, for scripted players", (o, _) => o.Headless = true),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
        new("--version", null, "show the app's version", (o, _) => o.ShowVersion = true),
    };

    /// <summary>The name the app was started by: its executable's, or its library's when it runs on the dotnet host.</summary>
    static string ProgramName =>
        Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) != "dotnet"
            ? Path.GetFileName(path)
            : typeof(AppOptions).Assembly.GetName().Name!;

    /// <summary>What --version prints: the app's name and the version its players' nicknames carry.</summary>
    public static string VersionLine => $"{AppHost.TITLE} {AppVersion.TEXT}";

    public static string Usage
    {
        get
        {
            var lines = new List<string>
            {
                $"usage: {ProgramName} [options]",
                $"       {ProgramName} {ServerMode.ARGUMENT} [room server options]   serve rooms, as the standalone room server",
                "",
                "options:",
            };
            foreach (var known in KnownOptions)
            {
                var left = known.ValueName == null ? known.Name : $"{known.Name} {known.ValueName}";
                lines.Add($"  {left,-24} {known.Help}");
            }
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Reads the command line; a bad or unknown option throws <see cref="OptionException"/>.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var known = Array.Find(KnownOptions, s => s.Name == args[i]) ?? throw new OptionException($"unknown option '{args[i]}'");
            string? value = null;
            if (known.ValueName != null)
            {
                if (i + 1 >= args.Count) throw new OptionException($"{known.Name} needs a value ({known.ValueName})");
                value = args[++i];
            }
            known.Apply(options, value);
        }
        if (options.Deal && !options.QuickStart && options.Automation is not { Create: true } and not { Join: not null })
            throw new OptionException("--deal needs --quick-start, --create or --join");
        if (options.BotMoves != null && options.BotSeed == null)
            throw new OptionException("--bot-moves needs --bot");
        if (options.DropConnectionAtSeconds != null && options.Automation is not { Create: true } and not { Join: not null })
            throw new OptionException("--drop-connection-at needs a shared table: --create or --join");
        if (options.AllTiles && !options.QuickStart)
            throw new OptionException("--all-tiles needs --quick-start");
        if (options.ScreenshotPath != null && options.Frames == null && options.Automation?.ExitAfterSeconds == null)
            throw new OptionException("--screenshot needs --frames or --exit-after");
        if (options.Headless && (options.Frames != null || options.ScreenshotPath != null))
            throw new OptionException("--frames and --screenshot need a window, not --headless");
        if (options.Frames == null && (options.WarmUpSeconds > 0 || options.BareWindow))
            throw new OptionException("--warm-up and --bare need --frames");
        if (options.BareWindow && (options.QuickStart || options.Automation != null || options.BotSeed != null))
            throw new OptionException("--bare opens nothing but the window: no lobby or table options");
        if (options.ServerEndpoint != null && options.ListenAddress != null)
            throw new OptionException("--listen is for the embedded room server, not with --server");
        if (options.ServerEndpoint != null && options.Port != null)
            throw new OptionException("--port is for the embedded room server, not with --server (give the port in --server HOST:PORT)");
        if (options.Automation is { } automation)
        {
            if (options.QuickStart && automation with { ExitAfterSeconds = null } != new LobbyAutomationOptions())
                throw new OptionException("--quick-start leaves out the lobby; of the lobby options it takes only --exit-after");
            if (automation.Create && automation.Join != null) throw new OptionException("--create and --join exclude each other");
            if (automation.StartWhenPlayers > 0 && !automation.Create && automation.Join == null)
                throw new OptionException("--start-when-players needs --create or --join");
            if (automation.StartWhenPlayers > LobbyMainPanel.TableRoomOptions.MaxPlayers)
                throw new OptionException($"--start-when-players: a table seats at most {LobbyMainPanel.TableRoomOptions.MaxPlayers} players");
        }
        return options;
    }

    static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new OptionException($"--bot: '{text}' is not a whole number");

    static int ParsePositive(string? text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new OptionException($"{option}: '{text}' is not a positive whole number");

    /// <summary>
    /// An IP address as written: the parser also reads short and octal forms ("10.1" as 10.0.0.1,
    /// "010.0.0.1" as 8.0.0.1), which would bind another address than the one the player meant.
    /// </summary>
    static string ParseIpAddress(string text)
    {
        if (IPAddress.TryParse(text, out var address) &&
            (address.AddressFamily == AddressFamily.InterNetworkV6 && text.Contains(':') || address.ToString() == text))
            return address.ToString();
        throw new OptionException($"--listen: '{text}' is not an IP address");
    }

    static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= IPEndPoint.MaxPort
            ? port
            : throw new OptionException($"--port: '{text}' is not a port from 1 to {IPEndPoint.MaxPort}");

    static double ParseSeconds(string text, string option) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds)
            ? seconds
            : throw new OptionException($"{option}: '{text}' is not a positive number of seconds");

    static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= MIN_SIDE and <= MAX_SIDE && height is >= MIN_SIDE and <= MAX_SIDE)
            return (width, height);
        throw new OptionException($"--size: '{text}' is not WIDTHxHEIGHT with sides from {MIN_SIDE} to {MAX_SIDE}");
    }

    const int MIN_SIDE = 64;
    const int MAX_SIDE = 16384;

    sealed record KnownOption(string Name, string? ValueName, string Help, Action<AppOptions, string?> Apply);
}

/// <summary>A command line the app cannot run with.</summary>
public sealed class OptionException(string message) : Exception(message);
