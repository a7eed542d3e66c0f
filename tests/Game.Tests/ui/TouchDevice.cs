/*
 * Drives a Device by hand for touch tests: a test sets fingers or mouse on Input, steps frames to
 * have them processed, and uses Run for code that must execute inside the device's scope.
 */
using MahjongTable.Engine;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>A device with scripted fingers and mouse, stepped at 60 frames a second.</summary>
sealed class TouchDevice
{
    public const float FRAME = 1f / 60;

    public TouchDevice(int width = 1000, int height = 600, float dpi = 100, string model = "PC", bool touch = true)
    {
        Input = new ScriptedInputSource();
        Device = new Device(new DeviceOptions
        {
            InputSource = Input,
            Screen = new Screen { Width = width, Height = height, Dpi = dpi, Model = model, TouchSupported = touch },
        });
    }

    public Device Device { get; }
    public ScriptedInputSource Input { get; }

    public T Run<T>(Func<T> body)
    {
        using var scope = Device.Enter();
        return body();
    }

    public void Run(Action body)
    {
        using var scope = Device.Enter();
        body();
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Device.Step(FRAME);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.2 s gives 12; a bare cast could lose one when the quotient
    /// falls just short.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FRAME));
}
