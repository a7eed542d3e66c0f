using System.Globalization;
using com.kestrom.vantrelle;
using MahjongTable.Desktop.Assets;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Bot;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Tiles;
using MahjongTable.RoomServer;

namespace MahjongTable.Desktop.App;

/// <summary>
/// One run's device and what it is wired to: the scenes, the room service, the interface fonts, the
/// scripted lobby run or quick start the command line asked for, the dealer, the scripted player, and a
/// "scene NAME" line on standard output whenever a scene has loaded; at the end, the table's dump and
/// its digest. The window and the headless host both step its device.
/// </summary>
public sealed class AppSession : IDisposable
{
    public const string SCENE_LINE = "scene ";
    public const string DEVICE_NAME = "local";

    readonly RoomService _service;
    readonly string? _dumpPath;
    readonly bool _waitsForRest;
    ScriptedPlayer? _player;
    ExitWait? _exitWait;

    AppSession(Device device, RoomService service, AppOptions options)
    {
        Device = device;
        _service = service;
        _dumpPath = options.DumpPath;
        _waitsForRest = options.DumpPath != null || options.ScreenshotPath != null;
    }

    public Device Device { get; }

    /// <summary>The scripted run has asked the app to end.</summary>
    public bool ExitRequested { get; private set; }

    /// <summary>The app may end: its scripted run asked it to, and the table has come to rest for the dump and the picture.</summary>
    public bool IsOver => ExitRequested && (_exitWait?.IsOver ?? true);

    /// <summary>The scripted player makes no more moves; with a dump or a picture to write, the table is first left to come to rest.</summary>
    void RequestExit()
    {
        if (ExitRequested) return;
        ExitRequested = true;
        _player?.Stop();
        if (_waitsForRest) _exitWait = ExitWait.Begin();
    }

    /// <summary>Builds the device, attaches it to the room service and asks for its first scene; null when the room service cannot start.</summary>
    public static AppSession? Start(AppOptions options, Screen screen, IInputSource input, IAudioSink audio)
    {
        UiFonts.Folder = Path.Combine(AssetFolder.Root, "fonts");
        // A scripted player's pointer replaces the window's; the keys stay the window's.
        var botInput = options.BotSeed != null ? new BotPointerSource(input, new ScriptedInputSource()) : null;
        var device = new Device(new DeviceOptions
        {
            Name = DEVICE_NAME,
            Seed = Random.Shared.Next(),
            Screen = screen,
            InputSource = (IInputSource?)botInput ?? input,
            AudioSink = audio,
            PreferencesPath = ProfileLocation.PreferencesPath(options.Profile),
        });
        if (options.TileBack is { } tileBack) device.Preferences.SetString(TileBacks.PREFERENCE_KEY, tileBack);
        RoomService service;
        try
        {
            service = RoomService.Start(options, device.Log.Warning);
        }
        catch (RoomServerStartException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
        var session = new AppSession(device, service, options);
        AppScenes.RegisterAll(device);
        device.Scenes.Loaded += scene => WriteLine(SCENE_LINE + scene);
        using (device.Enter())
        {
            TableNetwork.Current.Client = service.Client;
            RejoinTicketStore.Begin(TableNetwork.Current, device.Preferences, device.Log);
            // The scripted run stays across scene loads, so its exit also ends a quick start.
            if (options.Automation is { } automation) LobbyAutomation.Begin(automation, WriteLine, session.RequestExit);
            if (options.QuickStart) QuickStart.Begin(options.AllTiles);
            TableDealer.Begin(options.Deal);
            TableReloader.Begin(options.ReloadAtSeconds);
            if (options.DropConnectionAtSeconds is { } dropAt) ConnectionDropper.Begin(service.Severable!, dropAt);
            if (options.BotSeed is { } seed) session._player = ScriptedPlayer.Begin(new ScriptedPlayerOptions(seed, options.BotMoves), botInput!.Pointer, WriteLine);
            device.Scenes.Load(AppScenes.FIRST);
        }
        return session;
    }

    /// <summary>
    /// Writes the table's dump when asked, keeps the saved table and the preferences in the device store
    /// and lets go of the profile, lets go of the room service, and ends with the number of tiles that lie
    /// where the table says they do not, then the dump's digest.
    /// </summary>
    public void Dispose()
    {
        var dump = _dumpPath != null ? WriteDump(_dumpPath) : null;
        using (Device.Enter()) ReloadManager.One.SaveSnapshot();
        Device.Preferences.Save();
        Device.Preferences.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (dump == null) return;
        if (TableDump.PoseMismatches(dump) is { } mismatches) WriteLine(TableDump.POSE_MISMATCHES_LINE + mismatches.ToString(CultureInfo.InvariantCulture));
        WriteLine(TableDump.DIGEST_LINE + TableDump.Digest(dump));
    }

    string? WriteDump(string path)
    {
        string dump;
        using (Device.Enter()) dump = TableDump.WriteWithPicture(GameController.OneOrNull);
        try
        {
            File.WriteAllText(path, dump);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the table's dump cannot be written to {path}: {e.Message}");
        }
        return dump;
    }

    /// <summary>Lines for scripts that watch the app: each goes out at once, not when a buffer fills.</summary>
    static void WriteLine(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
