using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using MahjongTable.Desktop.Audio;
using MahjongTable.Desktop.Platform;
using MahjongTable.Desktop.Rendering;
using MahjongTable.Desktop.Ui;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The window around one device: each frame it tells the device the window's size, focus and state, steps
/// it by the time the last frame took, then draws its scene, its interface and the frame rate.
/// </summary>
public sealed class AppHost
{
    public const string TITLE = "Mahjong Table";
    const string DEVICE_NAME = "local";

    /// <summary>The dots per inch of a screen at 100 % scale.</summary>
    const float BASE_DPI = 96;

    const int DEFAULT_FRAME_RATE = 60;

    readonly AppOptions _options;
    readonly Action<Device> _registerScenes;
    readonly string _firstScene;
    volatile bool _interrupted;

    /// <param name="registerScenes">Registers every scene the device can load.</param>
    /// <param name="firstScene">The scene loaded when the window opens.</param>
    public AppHost(AppOptions options, Action<Device> registerScenes, string firstScene)
    {
        _options = options;
        _registerScenes = registerScenes;
        _firstScene = firstScene;
    }

    /// <summary>Runs until the window closes or the asked frames are done; the result is the exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (_options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window cannot be opened (no display or no OpenGL 3.3)");
            return 1;
        }
        try
        {
            return RunWindow();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    int RunWindow()
    {
        // Escape belongs to the table (it closes dialogs); the window closes by its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A measured run goes as fast as it can; otherwise frames keep to the screen's pace, also where
        // waiting for the screen does not hold them back (a minimised window).
        if (_options.Frames == null) Raylib.SetTargetFPS(ScreenRate());
        var log = new Log(DEVICE_NAME, ConsoleLogSink.Instance);
        using var audio = new RaylibAudioSink(log);
        var screen = new Screen { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        var device = new Device(new DeviceOptions
        {
            Name = DEVICE_NAME,
            Seed = Random.Shared.Next(),
            Screen = screen,
            InputSource = new RaylibInputSource(),
            AudioSink = audio,
            PreferencesPath = ProfileLocation.PreferencesPath(_options.Profile),
        });
        _registerScenes(device);
        device.Scenes.Load(_firstScene);

        using var renderer = new SceneRenderer(device.Log);
        using var interfaceRenderer = new UiRenderer(device.Log);
        var result = Loop(device, screen, renderer, interfaceRenderer);
        device.Preferences.Save();
        return result;
    }

    int Loop(Device device, Screen screen, SceneRenderer renderer, UiRenderer interfaceRenderer)
    {
        // Ctrl+C in the terminal or a polite kill closes the window as its close button does, so the
        // preferences are kept.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !_interrupted)
        {
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            screen.Dpi = BASE_DPI * Raylib.GetWindowScaleDPI().X;
            device.SetFocus(Raylib.IsWindowFocused());
            device.SetPaused(Raylib.IsWindowMinimized());
            device.Step(Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            Backdrop.Draw();
            var camera = ViewCamera.Find(device);
            if (camera != null) renderer.Draw(device, camera);
            interfaceRenderer.Draw(device);
            FrameRateDisplay.Draw();
            frames++;
            var last = frames == _options.Frames;
            if (last && _options.ScreenshotPath != null && !WriteScreenshot(_options.ScreenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            if (last)
            {
                var meanMs = clock.Elapsed.TotalMilliseconds / frames;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames} mean-ms {meanMs:F2}"));
                return 0;
            }
        }
        return 0;
    }

    static int ScreenRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : DEFAULT_FRAME_RATE;
    }

    void Interrupt(PosixSignalContext context)
    {
        context.Cancel = true;
        _interrupted = true;
    }

    static bool WriteScreenshot(string path)
    {
        try
        {
            if (ScreenshotWriter.Write(path)) return true;
            Console.Error.WriteLine($"the screenshot cannot be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the screenshot cannot be written to {path}: {e.Message}");
        }
        return false;
    }
}
