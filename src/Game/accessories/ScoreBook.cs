using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The four seats' score records and what changes them: an amount set aside, a payment, a bet, a seat
/// swap, and their snapshot record. Plain state, so it reads the same on every device that applies the
/// same changes in the same order.
/// </summary>
public sealed class ScoreBook
{
    /// <summary>The offset of the whole-point block of the snapshot record, which older apps read.</summary>
    public const int BASE_SCORE = 5000;

    readonly ScoreManagerSide[] _sides = Enumerable.Range(0, TableSide.NUM_SIDES).Select(_ => new ScoreManagerSide()).ToArray();

    public ScoreBook(int multiplier) => Multiplier = multiplier;

    /// <summary>Score units per point.</summary>
    public int Multiplier { get; private set; }

    public ScoreManagerSide this[int side] => _sides[side];

    public IReadOnlyList<ScoreManagerSide> Sides => _sides;

    public void Reset(int multiplier)
    {
        Multiplier = multiplier;
        for (var side = 0; side < _sides.Length; side++) _sides[side] = new ScoreManagerSide();
    }

    /// <summary>The seat's score with the initial score, in score units.</summary>
    public int ScoreTotalValue(int side, int initialScore) => _sides[side].ScoreZeroBasedValue + initialScore * Multiplier;

    public int TotalOfBets => _sides.Sum(s => s.ScoreBetValue);

    public void SetAside(int side, int amount) => _sides[side].ScoreAsideValue = amount;

    /// <summary>
    /// Moves the payer's set-aside amount (or its bet) to another seat's score, or, with no receiver,
    /// onto the payer's bet. Gives the amount moved.
    /// </summary>
    public int MakePayment(bool fromBet, int fromSide, int toSide)
    {
        var payer = _sides[fromSide];
        int amount;
        if (fromBet)
        {
            amount = payer.ScoreBetValue;
            payer.ScoreBetValue = 0;
        }
        else
        {
            amount = payer.ScoreAsideValue;
            payer.ScoreAsideValue = 0;
            payer.ScoreZeroBasedValue -= amount;
        }
        if (TableSide.IsSide(toSide)) _sides[toSide].ScoreZeroBasedValue += amount;
        else payer.ScoreBetValue += amount;
        return amount;
    }

    /// <summary>Every score, amount aside and bet lies within what the table keeps.</summary>
    public bool IsWithinTable => _sides.All(s => Fits(s.ScoreZeroBasedValue) && Fits(s.ScoreAsideValue) && Fits(s.ScoreBetValue));

    /// <summary>Whether the payment leaves the payer's and the receiver's records within what the table keeps.</summary>
    public bool PaymentFits(bool fromBet, int fromSide, int toSide)
    {
        var payer = _sides[fromSide];
        long amount = fromBet ? payer.ScoreBetValue : payer.ScoreAsideValue;
        var payerScore = payer.ScoreZeroBasedValue - (fromBet ? 0 : amount);
        var payerBet = fromBet ? 0 : (long)payer.ScoreBetValue;
        if (toSide == fromSide) payerScore += amount;
        else if (TableSide.IsSide(toSide)) return Fits(payerScore) && Fits(_sides[toSide].ScoreZeroBasedValue + amount);
        else payerBet += amount;
        return Fits(payerScore) && Fits(payerBet);
    }

    bool Fits(long units) => Math.Abs(units) <= (long)ScoreUnits.MAX_SCORE_POINTS * Multiplier;

    public void SwapSides(int sideA, int sideB) => (_sides[sideA], _sides[sideB]) = (_sides[sideB], _sides[sideA]);

    /// <summary>
    /// The whole-point block first (score + BASE_SCORE and the amount aside per seat, then the bets) so
    /// an app that knows only points still reads it, then the multiplier and the exact values in units.
    /// </summary>
    public void SaveScoreDataTo(ExtraData data)
    {
        foreach (var side in _sides)
        {
            data.SaveInt(side.ScoreZeroBasedValue / Multiplier + BASE_SCORE);
            data.SaveInt(side.ScoreAsideValue / Multiplier);
        }
        foreach (var side in _sides) data.SaveInt(side.ScoreBetValue / Multiplier);
        data.SaveInt(Multiplier);
        foreach (var side in _sides)
        {
            data.SaveInt(side.ScoreZeroBasedValue);
            data.SaveInt(side.ScoreAsideValue);
        }
        foreach (var side in _sides) data.SaveInt(side.ScoreBetValue);
    }

    /// <summary>Reads a record; one written in whole points (multiplier 1, or none) is scaled to the current units.</summary>
    public void RestoreScoreDataFrom(ExtraData data) => Read(data, keepStoredUnits: false);

    /// <summary>A record read in the units it was written in, as a description of the table reads it.</summary>
    public static ScoreBook ReadInStoredUnits(ExtraData data)
    {
        var book = new ScoreBook(1);
        book.Read(data, keepStoredUnits: true);
        return book;
    }

    void Read(ExtraData data, bool keepStoredUnits)
    {
        var wholeScores = new int[TableSide.NUM_SIDES];
        var wholeAside = new int[TableSide.NUM_SIDES];
        var wholeBets = new int[TableSide.NUM_SIDES];
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            wholeScores[side] = data.RestoreInt(BASE_SCORE) - BASE_SCORE;
            wholeAside[side] = data.RestoreInt(0);
        }
        for (var side = 0; side < TableSide.NUM_SIDES; side++) wholeBets[side] = data.RestoreInt(0);
        var stored = data.RestoreInt(1);
        if (keepStoredUnits && stored > 0) Multiplier = stored;
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var score = data.RestoreInt(0);
            var aside = data.RestoreInt(0);
            if (stored == 1) (score, aside) = (wholeScores[side], wholeAside[side]);
            _sides[side].ScoreZeroBasedValue = Convert(score, stored);
            _sides[side].ScoreAsideValue = Convert(aside, stored);
        }
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var bet = data.RestoreInt(0);
            if (stored == 1) bet = wholeBets[side];
            _sides[side].ScoreBetValue = Convert(bet, stored);
        }
    }

    int Convert(int value, int storedMultiplier)
    {
        if (storedMultiplier == Multiplier) return value;
        if (storedMultiplier == 0) return 0;
        return (int)((long)value * Multiplier / storedMultiplier);
    }
}
