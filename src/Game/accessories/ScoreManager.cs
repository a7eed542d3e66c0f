using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The score keeper: one networked object of the table scene holding the four seats' records. Setting an
/// amount aside replaces a value and a payment reads what was set aside, so every score message goes
/// through the server and every device applies them, and the seat swaps, in the server's one order.
/// The records are the scores' piece of the snapshot: every change is written there at once.
/// </summary>
public sealed class ScoreManager : NetworkedBehaviour, ISnapshotPart
{
    /// <summary>The fixed network id of the score keeper, the same on every device.</summary>
    public const int VIEW_ID = 20;

    public static ScoreManager One =>
        Device.Current.Single<AccessorySingles>().ScoreManager ?? throw new InvalidOperationException("no score keeper in this scene");

    public static ScoreManager? OneOrNull => Device.Current.Single<AccessorySingles>().ScoreManager;

    public ScoreBook Book { get; } = new(ScoreUnits.Multiplier(true));

    public int Multiplier => Book.Multiplier;

    /// <summary>Raised after every change of the records; the plates, the bets and the snapshot follow it.</summary>
    public event Action? ScoresChanged;

    /// <summary>Raised after a payment reached a seat: the receiver and the amount, for the plate to count it up.</summary>
    public event Action<int, int>? PaymentReceived;

    /// <summary>Raised on this device after its own amount set aside, payment or restore came back applied; the screen's bottom margin follows it.</summary>
    public event Action? OwnChangeApplied;

    protected override void Awake()
    {
        Device.Single<AccessorySingles>().ScoreManager = this;
        ReloadManager.One.Parts.Score = this;
        ResetScores();
    }

    protected override void OnDestroy()
    {
        var singles = Device.Single<AccessorySingles>();
        if (singles.ScoreManager == this) singles.ScoreManager = null;
        if (ReloadManager.One.Parts.Score == this) ReloadManager.One.Parts.Score = null;
    }

    /// <summary>Zero scores in the units the table's apps agree on.</summary>
    public void ResetScores()
    {
        Book.Reset(ScoreUnits.Multiplier(Globals.DecimalScores));
        Changed();
    }

    /// <summary>The one place after a change of the records: the snapshot's score data, then the plates and bets.</summary>
    void Changed()
    {
        ReloadManager.One.Current.UpdateScoreData();
        ScoresChanged?.Invoke();
    }

    public int ScoreTotalValue(int side) => Book.ScoreTotalValue(side, Globals.initialScore);

    public string ScaledValueString(int value) => ScoreUnits.ScaledValueString(value, Multiplier);

    public string ScoreAsideString(int side) => ScaledValueString(Book[side].ScoreAsideValue);

    public string ScoreBetString(int side) => ScaledValueString(Book[side].ScoreBetValue);

    /// <summary>
    /// The score shown before the amount aside. While a payment is counted up, the part not yet counted
    /// is held back, in whole points.
    /// </summary>
    public string GetScoreCoreString(int side, int amountToWithhold)
    {
        var shown = ScoreTotalValue(side) - Book[side].ScoreAsideValue;
        if (amountToWithhold == 0) return ScaledValueString(shown);
        var held = (int)Math.Round((double)(shown - amountToWithhold) / Multiplier, MidpointRounding.ToEven);
        return ScaledValueString(Math.Min(shown, held * Multiplier));
    }

    /// <summary>Sets an amount aside for a seat; the points are clamped and rounded to score units.</summary>
    public void SetAside(int side, double decimalScore) =>
        SendToAllViaServer(nameof(SetAsidePlease), side, ScoreUnits.FromPoints(decimalScore, Multiplier));

    [TableMessage]
    public void SetAsidePlease(int side, int score)
    {
        if (!IsSeatOfSender(side, nameof(SetAsidePlease))) return;
        if (score < 0 || score > ScoreUnits.MAX_ASIDE_POINTS * Multiplier)
        {
            Device.Log.Warning($"amount {score} set aside for seat {side} by actor {CurrentMessage.SenderActor} is out of range; dropped");
            return;
        }
        Book.SetAside(side, score);
        Changed();
        AppliedOwnChange();
    }

    void AppliedOwnChange()
    {
        if (CurrentMessage.SenderActor == Network.LocalActor) OwnChangeApplied?.Invoke();
    }

    /// <summary>Pays the seat's amount aside (or its bet) to another seat, or with −1 onto the middle as a bet.</summary>
    public void MakePayment(bool fromBet, int fromSide, int toSide) =>
        SendToAllViaServer(nameof(MakePaymentPlease), fromBet, fromSide, toSide);

    [TableMessage]
    public void MakePaymentPlease(bool fromBet, int fromSide, int toSide)
    {
        if (!IsSeatOfSender(fromSide, nameof(MakePaymentPlease))) return;
        if (toSide is < -1 or >= TableSide.NUM_SIDES)
        {
            Device.Log.Warning($"payment to seat {toSide} from actor {CurrentMessage.SenderActor} dropped");
            return;
        }
        if (!Book.PaymentFits(fromBet, fromSide, toSide))
        {
            GameController.one.Rules.Refuse(CurrentMessage, "the payment takes a score beyond what the table keeps");
            return;
        }
        var amount = Book.MakePayment(fromBet, fromSide, toSide);
        Changed();
        if (TableSide.IsSide(toSide) && amount > 0) PaymentReceived?.Invoke(toSide, amount);
        AppliedOwnChange();
    }

    /// <summary>Sends a snapshot's score record to every device.</summary>
    public void RestoreScoreData(string dataStr) => SendToAllViaServer(nameof(RestoreScoreDataPlease), dataStr);

    /// <summary>The record comes from another device: what is not a number in it reads as the default.</summary>
    [TableMessage]
    public void RestoreScoreDataPlease(string dataStr)
    {
        if (!IsRestoreOf(RestorePart.Scores)) return;
        if (!ScoreBook.ReadInStoredUnits(ExtraData.FromString(dataStr)).IsWithinTable)
        {
            GameController.one.Rules.Refuse(CurrentMessage, "it holds a score beyond what the table keeps");
            return;
        }
        var record = ExtraData.FromString(dataStr);
        if (record.HasUnreadablePieces)
            Device.Log.Warning($"score data from actor {CurrentMessage.SenderActor} has values that are not numbers; they read as defaults");
        Book.RestoreScoreDataFrom(record);
        Changed();
        AppliedOwnChange();
    }

    public void SaveScoreDataTo(ExtraData data) => Book.SaveScoreDataTo(data);

    void ISnapshotPart.SaveTo(ExtraData data) => SaveScoreDataTo(data);

    void ISnapshotPart.RestoreToAll(string record) => RestoreScoreData(record);

    /// <summary>Exchanges two seats' records; called by the seat swap on every device in the server's order.</summary>
    public void SwapSides(int oldSide, int newSide)
    {
        Book.SwapSides(oldSide, newSide);
        Changed();
    }

    /// <summary>
    /// A seat's amounts are moved by the player sitting there, or by anyone for an empty seat while
    /// empty seats play. The seat comes from another device, so it is checked before anything else.
    /// </summary>
    bool IsSeatOfSender(int side, string message)
    {
        if (!TableSide.IsSide(side))
        {
            Device.Log.Warning($"{message} for seat {side} from actor {CurrentMessage.SenderActor} dropped");
            return false;
        }
        if (TableSide.One.IsNobody(side)) return Globals.NobodyPlayers;
        return IsSenderSide(side);
    }
}
