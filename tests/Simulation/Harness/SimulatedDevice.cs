using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Simulation.Harness;

/// <summary>One device of a simulation with its scripted input.</summary>
public sealed class SimulatedDevice
{
    public SimulatedDevice(Device device, ScriptedInputSource input)
    {
        Device = device;
        Input = input;
    }

    public Device Device { get; }
    public ScriptedInputSource Input { get; }

    /// <summary>The clips the device played, with their volumes.</summary>
    public RecordingAudioSink Sounds { get; init; } = new();

    /// <summary>Runs code as this device, the way its frames and messages run.</summary>
    public T Run<T>(Func<T> read)
    {
        using var scope = Device.Enter();
        return read();
    }

    public void Run(Action act)
    {
        using var scope = Device.Enter();
        act();
    }

    /// <summary>Puts the mouse at a screen point with the left button down (true) or up (false).</summary>
    public void Mouse(Vector2 position, bool leftDown)
    {
        Input.MoveMouse(position);
        Input.SetButton(MouseButton.LEFT, leftDown);
    }

    public Vector2 ScreenCentre => new(Device.Screen.Width / 2f, Device.Screen.Height / 2f);
}
