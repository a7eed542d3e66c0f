using System.Numerics;

namespace MahjongTable.Engine.Tests.Ui;

/// <summary>A test device with one canvas; by default 400 units high on an 800-pixel-high screen, two pixels a unit.</summary>
sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(int width = 1600, int height = 800, float referenceHeight = 400)
    {
        UiTestFonts.Use();
        Device = new TestDevice(screen: new Screen { Width = width, Height = height });
        Canvas = new GameObject("Canvas").AddBehaviour<UiCanvas>();
        Canvas.ReferenceHeight = referenceHeight;
    }

    public TestDevice Device { get; }
    public UiCanvas Canvas { get; }
    public UiElement Root => Canvas.Root;
    public ScriptedInputSource Input => Device.Input;

    /// <summary>Presses and releases the left button at canvas points, a frame each.</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Press(at);
        Release(releaseAt ?? at);
    }

    public void Press(Vector2 at)
    {
        Input.MoveMouse(at * Canvas.Scale);
        Input.SetButton(MouseButton.LEFT, true);
        Device.Step();
    }

    public void Release(Vector2 at)
    {
        Input.MoveMouse(at * Canvas.Scale);
        Input.SetButton(MouseButton.LEFT, false);
        Device.Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Device.Step();
    }

    /// <summary>Holds a key down for the given frames, then lets it go.</summary>
    public void Key(Key key, int frames = 1)
    {
        Input.SetKey(key, true);
        Device.Step(frames);
        Input.SetKey(key, false);
        Device.Step();
    }

    public void Dispose() => Device.Dispose();
}
