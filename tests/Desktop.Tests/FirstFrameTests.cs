/*
 * Loads the app's first scene on a simulated device and steps it frame by frame, looking at the
 * draw commands instead of pixels. While the splash lasts, each frame must consist of one
 * rectangle in the first background colour over the whole window. After it, the lobby must draw
 * more on top of that same colour. Fonts, scenes and the network client are set up before the
 * scene loads.
 */
using com.kestrom.vantrelle;
using MahjongTable.Desktop.Assets;
using MahjongTable.Desktop.Ui;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Rooms.InMemory;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// The window shows the first scene's background before the scene is built; the scene's own first frames
/// must show that same picture, or the app would open with a change of colour.
/// </summary>
public class FirstFrameTests
{
    const int WIDTH = 1280;
    const int HEIGHT = 800;
    const float FRAME_SECONDS = 1f / 60;

    [Fact]
    public void The_lobby_covers_the_window_in_the_first_background_alone_until_its_splash_lets_the_panels_show()
    {
        UiFonts.Folder = Path.Combine(AssetFolder.Root, "fonts");
        var device = new Device(new DeviceOptions { Name = "first", Screen = new Screen { Width = WIDTH, Height = HEIGHT, Dpi = 96 } });
        AppScenes.RegisterAll(device);
        using (device.Enter())
        {
            // An in-memory network stands in for a room server, so the lobby has a client without
            // any connection.
            TableNetwork.Current.Client = new InMemoryNetwork(seed: 1).CreateClient();
            device.Scenes.Load(AppScenes.FIRST);
        }

        // Counts the whole frames within the delay, less one to stay clear of the boundary. A
        // delay of 0.51 s would give 30.6, cut to 30, so 29 frames are checked.
        var splashFrames = (int)(SplashScreen.FIRST_START_DELAY / FRAME_SECONDS) - 1;
        for (var frame = 1; frame <= splashFrames; frame++)
        {
            device.Step(FRAME_SECONDS);
            var commands = DrawCommands(device);
            // The list pattern matches exactly one command, so anything drawn on top of the
            // background fails too.
            Assert.True(commands is [UiDrawRect cover] && UiRenderer.Covers(cover, WIDTH, HEIGHT) && cover.Colour == AppScenes.FirstBackground,
                $"frame {frame} draws {string.Join(", ", commands)}, not the first background alone over the window");
        }

        // Carries the scene over the boundary left out above: in the example, from frame 29 to 34,
        // past 30.6.
        for (var frame = 0; frame < 5; frame++) device.Step(FRAME_SECONDS);
        var shown = DrawCommands(device);
        Assert.True(shown.Count > 1 && shown[0] is UiDrawRect { Colour: var felt } && felt == AppScenes.FirstBackground,
            $"after the splash the lobby draws {string.Join(", ", shown)}");
    }

    static List<UiDrawCommand> DrawCommands(Device device)
    {
        // ToList builds the draw lists while the device is still entered; a lazy query would run
        // only after the scope had closed.
        using (device.Enter())
            return UiCanvas.All(device).SelectMany(canvas => canvas.BuildDrawList().Commands).ToList();
    }
}
