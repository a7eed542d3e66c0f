using MahjongTable.Engine;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tiles;

/// <summary>A disc in front of a side that pulses while it is that side's turn; the table switches it on and off.</summary>
public sealed class TurnIndicator : Behaviour
{
    public const float PULSE_SECONDS = 1.5f;
    public const float MAX_DIAMETER = 0.01f;
    public const float THICKNESS = 0.001f;

    /// <summary>Where the disc lies in its side's frame: just right of the side's wall, where every seat sees it.</summary>
    const float DEPTH = 0.235f;
    const float LATERAL = 0.255f;

    /// <summary>The disc's width at full size for each 0.01 of pulse: large enough to be seen from the far seat.</summary>
    const float SPREAD = 2.5f;

    float _time;

    public int Side { get; set; }

    /// <summary>Makes the side's indicator, switched off, where the table finds it.</summary>
    public static GameObject Create(int side)
    {
        var disc = new GameObject("TurnIndicator" + side) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        disc.Transform.Position = LocalFrame.Point(side, DEPTH, LATERAL, THICKNESS / 2);
        // The disc pulses by its scale, so its mesh stays one; it is THICKNESS thick at full size.
        disc.AddBehaviour<Renderable>().Size = new(SPREAD, THICKNESS / MAX_DIAMETER, SPREAD);
        disc.AddBehaviour<TurnIndicator>().Side = side;
        disc.SetActive(false);
        return disc;
    }

    protected override void OnEnable()
    {
        _time = 0;
        if (GameObject.GetBehaviour<Renderable>() is { } look)
            look.Tint = MarkerColours.TurnIndicator(WindColours.WindIndex(Side, TableSide.One.EastSide));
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
