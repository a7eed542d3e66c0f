using com.kestrom.vantrelle;
using MahjongTable.Desktop.Assets;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.RoomServer;

namespace MahjongTable.Desktop.App;

/// <summary>
/// One run's device and what it is wired to: the scenes, the room service, the interface fonts, the
/// scripted lobby run or quick start the command line asked for, and a "scene NAME" line on standard
/// output whenever a scene has loaded. The window and the headless host both step its device.
/// </summary>
public sealed class AppSession : IDisposable
{
    public const string SCENE_LINE = "scene ";
    public const string DEVICE_NAME = "local";

    readonly RoomService _service;

    AppSession(Device device, RoomService service)
    {
        Device = device;
        _service = service;
    }

    public Device Device { get; }

    /// <summary>The scripted run has asked the app to end.</summary>
    public bool ExitRequested { get; private set; }

    /// <summary>Builds the device, attaches it to the room service and asks for its first scene; null when the room service cannot start.</summary>
    public static AppSession? Start(AppOptions options, Screen screen, IInputSource input, IAudioSink audio)
    {
        UiFonts.Folder = Path.Combine(AssetFolder.Root, "fonts");
        var device = new Device(new DeviceOptions
        {
            Name = DEVICE_NAME,
            Seed = Random.Shared.Next(),
            Screen = screen,
            InputSource = input,
            AudioSink = audio,
            PreferencesPath = ProfileLocation.PreferencesPath(options.Profile),
        });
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
        var session = new AppSession(device, service);
        AppScenes.RegisterAll(device);
        device.Scenes.Loaded += scene => WriteLine(SCENE_LINE + scene);
        using (device.Enter())
        {
            TableNetwork.Current.Client = service.Client;
            // The scripted run stays across scene loads, so its exit also ends a quick start.
            if (options.Automation is { } automation) LobbyAutomation.Begin(automation, WriteLine, () => session.ExitRequested = true);
            if (options.QuickStart) QuickStart.Begin(options.Deal, options.AllTiles);
            device.Scenes.Load(AppScenes.FIRST);
        }
        return session;
    }

    /// <summary>Keeps the preferences, then lets go of the room service.</summary>
    public void Dispose()
    {
        Device.Preferences.Save();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Lines for scripts that watch the app: each goes out at once, not when a buffer fills.</summary>
    static void WriteLine(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
