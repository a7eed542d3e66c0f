namespace MahjongTable.Engine;

/// <summary>Which typed characters a text field accepts.</summary>
public enum UiContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>The digits 0 to 9 only.</summary>
    Digits,
}
