using MahjongTable.Desktop.Audio;
using MahjongTable.Desktop.Platform;
using MahjongTable.Desktop.Rendering;
using MahjongTable.Engine;
using MahjongTable.Game.Scenes;
using Raylib_cs;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The window around one device: each frame it tells the device the window's size, focus and state, steps
/// it by the time the last frame took, then draws its scene, its interface and the frame rate.
/// </summary>
public sealed class AppHost
{
    public const string TITLE = "Mahjong Table";

    /// <summary>The dots per inch of a screen at 100 % scale.</summary>
    const float BASE_DPI = 96;

    const int DEFAULT_FRAME_RATE = 60;

    /// <summary>How long a held app sleeps between looks at its window.</summary>
    const double BACKGROUND_WAIT_SECONDS = 0.1;

    readonly AppOptions _options;

    public AppHost(AppOptions options) => _options = options;

    /// <summary>Runs until the window closes, the asked frames are done or the scripted run ends; the result is the exit code.</summary>
    public int Run()
    {
        RaylibLog.Start();
        using var starting = _options.BareWindow ? null : SessionStart.Begin(_options);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Frames == null) flags |= ConfigFlags.VSyncHint;
        // A software renderer cannot afford multisampling. Raylib only ever adds to the flags it is given,
        // so the first window opens hidden and without it, and is opened again with it on a graphics card.
        if (!OpenWindow(flags | ConfigFlags.HiddenWindow)) return 1;
        var renderer = GraphicsDriver.RendererName();
        var software = GraphicsDriver.IsSoftware(renderer);
        if (!software)
        {
            Raylib.CloseWindow();
            if (!OpenWindow(flags | ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint)) return 1;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            var multisampling = GraphicsDriver.Samples() is { } samples ? samples > 1 : !software;
            return RunWindow($"renderer {renderer ?? "unknown"}, multisampling {(multisampling ? "on" : "off")}", multisampling, starting);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    bool OpenWindow(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, TITLE);
        if (Raylib.IsWindowReady())
        {
            WindowIcon.Show();
            return true;
        }
        Console.Error.WriteLine("the window cannot be opened (no display or no OpenGL 3.3)");
        return false;
    }

    int RunWindow(string rendererLine, bool multisampling, SessionStart? starting)
    {
        // Escape belongs to the table (it closes dialogs); the window closes by its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A measured run goes as fast as it can; otherwise frames keep to the screen's pace, also where
        // waiting for the screen does not hold them back (a minimised window).
        if (_options.Frames == null) Raylib.SetTargetFPS(ScreenRate());
        if (starting == null) return BareLoop();
        if (!starting.IsBuilt) ShowFirstBackground();
        var log = new Log(AppSession.DEVICE_NAME, ConsoleLogSink.Instance);
        log.Info(rendererLine);
        using var presses = WindowPressEvents.Install(log);
        var (built, audio) = starting.Take(new RaylibInputSource(presses));
        using var _ = audio;
        using var session = built;
        if (session == null) return 1;
        using var drawer = new FrameDrawer(session.Device.Log, keepsPicture: !multisampling);
        return Loop(session, starting.Screen, drawer);
    }

    /// <summary>
    /// The first scene's background, as soon as the window is open where the session is still being
    /// built: the lobby's first frames show only this background anyway, so the window opens in its colour.
    /// </summary>
    static void ShowFirstBackground()
    {
        Raylib.BeginDrawing();
        FrameDrawer.DrawBackground(ColourBytes.Colour(AppScenes.FirstBackground));
        Raylib.EndDrawing();
    }

    int Loop(AppSession session, Screen screen, FrameDrawer drawer)
    {
        var device = session.Device;
        using var interrupt = new InterruptSignal();
        var timing = StartTiming();
        // The device took its first step while it was built: the first frame shows that one.
        var stepped = true;
        while (!Raylib.WindowShouldClose() && !interrupt.IsRaised)
        {
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            screen.Dpi = BASE_DPI * Raylib.GetWindowScaleDPI().X;
            device.SetFocus(Raylib.IsWindowFocused());
            device.SetPaused(Raylib.IsWindowMinimized());
            if (device.IsPaused && !device.RunInBackground)
            {
                // Held while minimised, as the table's hosts hold an app that does not run in the background.
                Raylib.WaitTime(BACKGROUND_WAIT_SECONDS);
                Raylib.PollInputEvents();
                continue;
            }
            if (!stepped) device.Step(Raylib.GetFrameTime());
            stepped = false;

            Raylib.BeginDrawing();
            var wholeScene = drawer.Draw(device, screen);
            if (EndFrame(timing, session.IsOver, wholeScene) is { } exitCode) return exitCode;
        }
        return 0;
    }

    /// <summary>The window alone: each frame clears its colour and depth, as raylib clears a window, and shows it.</summary>
    int BareLoop()
    {
        using var interrupt = new InterruptSignal();
        var timing = StartTiming();
        while (!Raylib.WindowShouldClose() && !interrupt.IsRaised)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (EndFrame(timing, exitRequested: false, wholeScene: false) is { } exitCode) return exitCode;
        }
        return 0;
    }

    FrameTiming? StartTiming() => _options.Frames is { } frames ? new FrameTiming(frames, _options.WarmUpSeconds) : null;

    /// <summary>Shows the frame, with its picture first when it is the last; the exit code once the run is over.</summary>
    int? EndFrame(FrameTiming? timing, bool exitRequested, bool wholeScene)
    {
        var last = timing?.IsLastFrame == true || exitRequested;
        if (last && _options.ScreenshotPath != null && !WriteScreenshot(_options.ScreenshotPath))
        {
            Raylib.EndDrawing();
            return 1;
        }
        Raylib.EndDrawing();
        var counted = timing?.FrameShown(wholeScene) == true;
        return counted || exitRequested ? 0 : null;
    }

    static int ScreenRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : DEFAULT_FRAME_RATE;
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
