using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The light of a side's turn: a frame in the side's wind colour around that side's name plate, which
/// the plate sets (<see cref="Frame"/>), glowing brighter and dimmer while it is that side's turn. The
/// table switches it on and off.
/// </summary>
public sealed class TurnIndicator : Behaviour
{
    public const float PULSE_SECONDS = 1.5f;

    /// <summary>The frame reaches this far beyond the plate on every side, and lies this far below it.</summary>
    public const float FRAME_WIDTH = 0.0045f;
    const float BELOW_PLATE = 0.0003f;
    const float THICKNESS = 0.0004f;

    /// <summary>The dimmest the light goes in its pulse, as a share of the full colour.</summary>
    public const float LOWEST_GLOW = 0.55f;

    float _time;
    Renderable? _look;
    Vector4 _colour = Vector4.One;

    public int Side { get; set; }

    /// <summary>Makes the side's indicator, switched off, where the table finds it; its plate frames it.</summary>
    public static GameObject Create(int side)
    {
        var frame = new GameObject("TurnIndicator" + side) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        frame.AddBehaviour<Renderable>().Size = Vector3.Zero;
        frame.AddBehaviour<TurnIndicator>().Side = side;
        frame.SetActive(false);
        return frame;
    }

    /// <summary>Frames a plate of this size lying at that place, turned as the plate; a plate of no size hides the frame.</summary>
    public void Frame(Vector3 plateCentre, Vector3 plateEuler, Vector2 plateSize)
    {
        Transform.EulerAngles = plateEuler;
        Transform.Position = plateCentre + Transform.TransformDirection(new Vector3(0, 0, BELOW_PLATE));
        var look = _look ??= GameObject.GetBehaviour<Renderable>();
        if (look == null) return;
        look.Size = plateSize == Vector2.Zero ? Vector3.Zero : new Vector3(plateSize + new Vector2(2 * FRAME_WIDTH), THICKNESS);
    }

    protected override void OnEnable()
    {
        _time = 0;
        _colour = MarkerColours.TurnIndicator(WindColours.WindIndex(Side, TableSide.One.EastSide));
        Glow();
    }

    protected override void Update()
    {
        if (GameController.OneOrNull is { IsAnyHandRevealed: true })
        {
            GameObject.SetActive(false);
            return;
        }
        _time += Device.Clock.DeltaTime;
        Glow();
    }

    /// <summary>The share of the full colour for the time shown: from full down to the dimmest and back every 1.5 s.</summary>
    public static float Brightness(float time)
    {
        var phase = time / PULSE_SECONDS - MathF.Floor(time / PULSE_SECONDS);
        return LOWEST_GLOW + (1 - LOWEST_GLOW) * (MathF.Cos(2 * MathF.PI * phase) + 1) / 2;
    }

    void Glow()
    {
        var look = _look ??= GameObject.GetBehaviour<Renderable>();
        if (look == null) return;
        var b = Brightness(_time);
        look.Tint = new Vector4(_colour.X * b, _colour.Y * b, _colour.Z * b, 1);
    }
}
