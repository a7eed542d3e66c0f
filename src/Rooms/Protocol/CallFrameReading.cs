namespace MahjongTable.Rooms.Protocol;

/// <summary>How reading a frame as a call in place went.</summary>
public enum CallFrameReading
{
    /// <summary>A well-formed call of the shape clients send.</summary>
    Read,
    /// <summary>A call of the shape clients send that the full reader refuses too.</summary>
    Refused,
    /// <summary>Another message, or a call of another shape: the full reader decides.</summary>
    OtherShape,
}
