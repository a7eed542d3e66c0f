namespace MahjongTable.Game.Accessories;

/// <summary>One seat's score record, every amount in score units (hundredths of a point with decimal scores, else points).</summary>
public sealed class ScoreManagerSide
{
    /// <summary>The seat's score minus the initial score.</summary>
    public int ScoreZeroBasedValue;

    /// <summary>The amount the seat has set aside to pay; 0 when nothing is set aside.</summary>
    public int ScoreAsideValue;

    /// <summary>The seat's bet lying on the table; 0 when there is none.</summary>
    public int ScoreBetValue;

    public bool IsScoreAsideEmpty => ScoreAsideValue == 0;
    public bool IsScoreBetEmpty => ScoreBetValue == 0;
}
