namespace MahjongTable.Engine;

/// <summary>The shapes the renderer knows how to build; a renderable asks for one of them.</summary>
public enum MeshKind
{
    /// <summary>A plain box of the renderable's size.</summary>
    Box,

    /// <summary>A bevelled tile whose top takes the face rectangle and whose back and sides take the tile colours.</summary>
    Tile,

    /// <summary>The felt square on its cabinet; its top is the table surface.</summary>
    Table,

    /// <summary>A die with rounded edges and pips.</summary>
    Die,

    /// <summary>The wind indicator's plaque.</summary>
    Plaque,

    /// <summary>A flat glyph lying on the table, drawn after the opaque pass.</summary>
    Glyph,
}
