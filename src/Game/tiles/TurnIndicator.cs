using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>A disc in front of a side that pulses while it is that side's turn; the table switches it on and off.</summary>
public sealed class TurnIndicator : Behaviour
{
    public const float PULSE_SECONDS = 1.5f;
    public const float MAX_DIAMETER = 0.01f;
    public const float THICKNESS = 0.001f;

    /// <summary>How far in front of its side the disc lies: between the discards and the wall.</summary>
    const float DEPTH = 0.208f;

    float _time;

    public int Side { get; set; }

    /// <summary>Makes the side's indicator, switched off, where the table finds it.</summary>
    public static GameObject Create(int side)
    {
        var disc = new GameObject("TurnIndicator" + side) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        disc.Transform.Position = LocalFrame.Point(side, DEPTH, 0, THICKNESS / 2);
        // The disc pulses by its scale, so its mesh stays one: a unit across, THICKNESS thick at full size.
        disc.AddBehaviour<Renderable>().Size = new(1, THICKNESS / MAX_DIAMETER, 1);
        disc.AddBehaviour<TurnIndicator>().Side = side;
        disc.SetActive(false);
        return disc;
    }

    protected override void OnEnable()
    {
        _time = 0;
        if (GameObject.GetBehaviour<Renderable>() is { } look)
            look.Tint = MarkerColours.TurnIndicator(MarkerColours.WindIndex(Side, TableSide.One.EastSide));
        Pulse();
    }

    protected override void Update()
    {
        if (GameController.OneOrNull is { IsAnyHandRevealed: true })
        {
            GameObject.SetActive(false);
            return;
        }
        _time += Device.Clock.DeltaTime;
        Pulse();
    }

    /// <summary>The diameter for the time shown: from the full size down to nothing and back every 1.5 s.</summary>
    public static float Diameter(float time)
    {
        var phase = time / PULSE_SECONDS - MathF.Floor(time / PULSE_SECONDS);
        return (MathF.Cos(2 * MathF.PI * phase) + 1) / 2 * MAX_DIAMETER;
    }

    void Pulse() => Transform.LocalScale = Diameter(_time);
}
