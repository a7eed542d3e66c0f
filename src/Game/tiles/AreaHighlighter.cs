using System.Collections;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// Outlines on the table of the area a held tile would drop into: each side's discard area and meld
/// area. Over the riichi spot the local discard outline blinks, for a tile that will lie sideways.
/// </summary>
public sealed class AreaHighlighter : Behaviour
{
    public const float BLINK_SECONDS = 0.17f;

    /// <summary>The left end of a meld row's outline, from which it grows to the right.</summary>
    public const float EXPOSED_LEFT = -0.3135f;

    const float LINE_WIDTH = 0.0022f;
    const float LINE_HEIGHT = 0.0006f;
    const float EXPOSED_NEAR = TileController.EXPOSED_VS_HAND;
    const float EXPOSED_FAR = TileController.WALL_VS_EXPOSED + 0.004f;
    static readonly Vector4 OUTLINE_COLOUR = new(1, 1, 0.75f, 1);

    Routine? _blink;
    int _blinkSide = -1;

    public GameObject[] CemeteryBorders { get; } = new GameObject[TableSide.NUM_SIDES];
    public GameObject[] ExposedAreaBorders { get; } = new GameObject[TableSide.NUM_SIDES];
    public GameObject[] ExposedAreaHorizontals { get; } = new GameObject[TableSide.NUM_SIDES * 2];
    public GameObject[] ExposedAreaRightVerticals { get; } = new GameObject[TableSide.NUM_SIDES];

    public static AreaHighlighter? One => Device.Current.Single<MarkerStatics>().Highlighter;

    /// <summary>Whether a riichi blink is under way.</summary>
    public bool IsBlinking => _blink is { IsFinished: false };

    /// <summary>Builds the outlines of the four sides, hidden, on a new object of the scene.</summary>
    public static AreaHighlighter Create()
    {
        var highlighter = new GameObject(nameof(AreaHighlighter)).AddBehaviour<AreaHighlighter>();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var cemetery = new GameObject("CemeteryBorder" + side);
            var near = DropZones.INNER_SQUARE;
            var far = DropZones.CENTRAL_SQUARE;
            Outline(cemetery, side, near, far, -DropZones.INNER_SQUARE, DropZones.CENTRAL_SQUARE, out _, out _);
            highlighter.CemeteryBorders[side] = cemetery;

            var exposed = new GameObject("ExposedAreaBorder" + side);
            var right = highlighter.InitialExposedRight(side);
            Outline(exposed, side, EXPOSED_FAR, EXPOSED_NEAR, EXPOSED_LEFT, right, out var horizontals, out var rightVertical);
            highlighter.ExposedAreaBorders[side] = exposed;
            highlighter.ExposedAreaHorizontals[2 * side] = horizontals[0];
            highlighter.ExposedAreaHorizontals[2 * side + 1] = horizontals[1];
            highlighter.ExposedAreaRightVerticals[side] = rightVertical;
        }
        highlighter.Deactivate();
        return highlighter;
    }

    float InitialExposedRight(int side) => TileController.ExposedArea.AllowedOffset(side, true);

    /// <summary>
    /// Four thin bars round a rectangle of the side's frame; the border object stands at the rectangle's
    /// left end so that its bars are placed along the side's lateral axis.
    /// </summary>
    static void Outline(GameObject border, int side, float depthA, float depthB, float left, float right,
        out GameObject[] horizontals, out GameObject rightVertical)
    {
        border.Transform.Position = LocalFrame.Point(side, (depthA + depthB) / 2, left, LINE_HEIGHT / 2);
        border.Transform.EulerAngles = new Vector3(0, SideTurn(side), 0);
        var length = right - left;
        var depth = MathF.Abs(depthB - depthA);
        horizontals = new[]
        {
            Bar(border, "Horizontal0", new Vector3(length / 2, 0, depth / 2), new Vector3(length, LINE_HEIGHT, LINE_WIDTH)),
            Bar(border, "Horizontal1", new Vector3(length / 2, 0, -depth / 2), new Vector3(length, LINE_HEIGHT, LINE_WIDTH)),
        };
        Bar(border, "LeftVertical", Vector3.Zero, new Vector3(LINE_WIDTH, LINE_HEIGHT, depth));
        rightVertical = Bar(border, "RightVertical", new Vector3(length, 0, 0), new Vector3(LINE_WIDTH, LINE_HEIGHT, depth));
    }

    /// <summary>Turns the border so that its +x runs along the side's lateral axis (to that player's right).</summary>
    static float SideTurn(int side) => side switch
    {
        1 => 270,
        2 => 180,
        3 => 90,
        _ => 0,
    };

    static GameObject Bar(GameObject border, string name, Vector3 localPosition, Vector3 size)
    {
        var bar = new GameObject(border.Name + name) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        bar.Transform.SetParent(border.Transform, keepWorldPose: false);
        bar.Transform.LocalPosition = localPosition;
        var look = bar.AddBehaviour<Renderable>();
        look.Size = size;
        look.Tint = OUTLINE_COLOUR;
        return bar;
    }

    protected override void Awake() => Device.Single<MarkerStatics>().Highlighter = this;

    protected override void OnDestroy()
    {
        var statics = Device.Single<MarkerStatics>();
        if (statics.Highlighter == this) statics.Highlighter = null;
    }

    /// <summary>
    /// Shows the outline of the area the tag names (the drag calls it every frame); "Riichi" makes the
    /// local discard outline blink, one blink for as long as the tile stays over the riichi spot.
    /// </summary>
    public void Activate(string tag)
    {
        var riichiSide = tag == DropZones.RIICHI ? TableSide.LocalSide : -1;
        if (riichiSide < 0) StopBlinking();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            if (side == riichiSide) StartBlinking(side);
            else CemeteryBorders[side].SetActive(tag == DropZones.Cemetery(side));
            var exposed = tag == ExposedAreaControl.TagOfSide(side);
            if (exposed) UpdateExposedWidth(side, TileController.ExposedArea.AllowedOffset(side, false), InitialExposedRight(side));
            ExposedAreaBorders[side].SetActive(exposed);
        }
    }

    void StartBlinking(int side)
    {
        if (_blink is { IsFinished: false } && _blinkSide == side) return;
        StopBlinking();
        _blinkSide = side;
        _blink = StartRoutine(Blink(side));
    }

    void StopBlinking()
    {
        StopRoutine(_blink);
        _blink = null;
    }

    IEnumerator Blink(int side)
    {
        var visible = true;
        while (true)
        {
            CemeteryBorders[side].SetActive(visible);
            visible = !visible;
            yield return Wait.Seconds(BLINK_SECONDS);
        }
    }

    /// <summary>The drag is over: no outline shows.</summary>
    public void Deactivate()
    {
        StopBlinking();
        foreach (var border in CemeteryBorders.Concat(ExposedAreaBorders))
            border.SetActive(false);
    }

    /// <summary>The meld outline reaches from the row's left end to the right end that a drop may still have.</summary>
    public void UpdateExposedWidth(int side, float currentOffset, float initialOffset)
    {
        if (!TableSide.IsSide(side)) return;
        var initialLength = initialOffset - EXPOSED_LEFT;
        var r = (currentOffset - EXPOSED_LEFT) / initialLength;
        foreach (var horizontal in ExposedAreaHorizontals.Skip(2 * side).Take(2))
        {
            horizontal.Transform.LocalPosition = horizontal.Transform.LocalPosition with { X = r * initialLength / 2 };
            if (horizontal.GetBehaviour<Renderable>() is { } look) look.Size = look.Size with { X = r * initialLength };
        }
        var vertical = ExposedAreaRightVerticals[side].Transform;
        vertical.LocalPosition = vertical.LocalPosition with { X = initialLength + currentOffset - initialOffset };
    }
}
