using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A texture (or, without one, a plain colour) stretched over the element's rectangle and tinted.</summary>
public sealed class UiImage : UiElement
{
    public UiImage(string name = "Image") : base(name) => RaycastTarget = true;

    /// <summary>The texture's asset name; none draws the tint alone.</summary>
    public string? Texture { get; set; }

    public Vector4 Tint { get; set; } = UiColours.White;
    public float CornerRadius { get; set; }

    protected internal override void Draw(UiDrawList list) => list.Rect(Rect, Tint, CornerRadius, texture: Texture);
}
