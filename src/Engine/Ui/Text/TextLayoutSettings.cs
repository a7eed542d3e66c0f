using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>What a text is laid out into and how: the box, the base style and the alignment.</summary>
public sealed record TextLayoutSettings
{
    public UiRect Box { get; init; }
    public float FontSize { get; init; } = 36;
    public Vector4 Colour { get; init; } = UiColours.White;
    public bool Bold { get; init; }
    public HorizontalAlignment Horizontal { get; init; } = HorizontalAlignment.Left;
    public VerticalAlignment Vertical { get; init; } = VerticalAlignment.Top;

    /// <summary>Breaks lines at spaces to keep them inside the box's width.</summary>
    public bool WordWrap { get; init; }

    /// <summary>Reads tags; without it every character is shown as typed.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; init; } = 1;
}
