using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>How a piece of rich text looks: colour, face, size and lift in canvas units, and the link it belongs to.</summary>
public readonly record struct RichTextStyle(Vector4 Colour, bool Bold, float Size, float VerticalOffset, string? Link)
{
    public UiFontStyle Font => Bold ? UiFontStyle.Bold : UiFontStyle.Regular;
}

/// <summary>A piece of text in one style; Start is where it begins in the tag-free text.</summary>
public readonly record struct RichTextSpan(string Text, RichTextStyle Style, int Start);
