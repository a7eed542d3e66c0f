using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The amount label of one seat, a networked object made by the master from the template
/// "PaymentText": the player who drags a set-aside amount from the plate, or a bet, owns it while the
/// drag lasts, and every device shows the amount wherever the owner's pose puts it above the table. Let
/// go over the middle, an amount becomes the payer's bet; over a seat's side, it is paid to that seat
/// (a bet dropped on its own seat goes back to it).
/// </summary>
public sealed class PaymentController : NetworkedBehaviour
{
    public const string PREFAB_NAME = "PaymentText";

    /// <summary>Within this distance of the middle a drop is onto the middle of the table.</summary>
    const float MIDDLE_RADIUS = 0.2f;

    const float EM_SIZE = 0.016f;

    static readonly Vector3 HiddenPosition = new(0, -0.1f, 0);

    TableText _shadow = null!;
    int _mySide = -1;
    bool _selected;
    bool _isTouch;
    float _timeSelected;
    bool _isBet;
    int _betSide = -1;
    Vector3 _dragPoint;

    static PaymentController?[] All => Device.Current.Single<AccessorySingles>().Payments;

    /// <summary>The label of a seat, once the master's copy of it has arrived.</summary>
    public static PaymentController? GetSide(int side) => TableSide.IsSide(side) ? All[side] : null;

    /// <summary>The label of the local seat.</summary>
    public static PaymentController? Active => GetSide(TableSide.LocalSide);

    public int MySide => _mySide;

    /// <summary>The amount as this device shows it; empty while the label waits below the table.</summary>
    public string ShownText => _shadow.Text;

    public bool IsVisible => Transform.Position.Y > 0;

    /// <summary>The label's template: the networked label and, as its child, the text each device turns to its own seat.</summary>
    public static void Register(NetworkTemplates templates) => templates.Register(PREFAB_NAME, () =>
    {
        var label = new GameObject(PREFAB_NAME);
        var shadow = new GameObject("PaymentShadow");
        shadow.Transform.SetParent(label.Transform, keepWorldPose: false);
        var text = shadow.AddBehaviour<TableText>();
        text.EmSize = EM_SIZE;
        label.AddBehaviour<PaymentController>()._shadow = text;
        return label;
    });

    /// <summary>The master makes the label of every seat that has none, below the table.</summary>
    public static void CreateAll()
    {
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
            if (All[side] == null)
                TableNetwork.Current.Instantiate(PREFAB_NAME, HiddenPosition, Quaternion.Identity, side);
    }

    /// <summary>The seat comes from the creating device: one outside the table, or taken already, leaves the label unused.</summary>
    protected override void Awake()
    {
        SyncPose = true;
        var side = CreationData.Length > 0 && CreationData[0] is int number ? number : -1;
        if (!TableSide.IsSide(side) || All[side] != null)
        {
            Device.Log.Warning($"payment label for seat {side} from actor {OwnerActor} refused");
            return;
        }
        _mySide = side;
        All[side] = this;
    }

    protected override void OnDestroy()
    {
        if (TableSide.IsSide(_mySide) && All[_mySide] == this) All[_mySide] = null;
    }

    /// <summary>Exchanges the labels of two seats, on every device with the seat swap.</summary>
    public static void SwapSides(int oldSide, int newSide)
    {
        var all = All;
        (all[oldSide], all[newSide]) = (all[newSide], all[oldSide]);
        if (all[oldSide] is { } a) a._mySide = oldSide;
        if (all[newSide] is { } b) b._mySide = newSide;
    }

    /// <summary>Starts dragging this seat's set-aside amount; nothing when it has none.</summary>
    public bool StartDragging()
    {
        if (ScoreManager.OneOrNull is not { } scores || scores.Book[_mySide].ScoreAsideValue <= 0) return false;
        Begin(-1);
        return true;
    }

    /// <summary>Starts dragging a seat's bet on this label.</summary>
    public bool StartDraggingBet(int betSide)
    {
        if (ScoreManager.OneOrNull is not { } scores || !TableSide.IsSide(betSide) || scores.Book[betSide].IsScoreBetEmpty) return false;
        Begin(betSide);
        return true;
    }

    void Begin(int betSide)
    {
        SendToAll(nameof(InitPaymentDragging), betSide);
        if (!IsMine) RequestOwnership();
        _selected = true;
        _timeSelected = 0;
        _isTouch = PointerPress.IsTouch;
        _dragPoint = Transform.Position;
        Follow();
    }

    /// <summary>What the coming drag carries: a seat's bet, or with a negative seat the amount set aside.</summary>
    [TableMessage]
    public void InitPaymentDragging(int betSide)
    {
        if (betSide >= TableSide.NUM_SIDES)
        {
            Device.Log.Warning($"payment drag of the bet of seat {betSide} from actor {CurrentMessage.SenderActor} dropped");
            return;
        }
        _isBet = betSide >= 0;
        _betSide = betSide;
        _shadow.Text = "";
    }

    protected override void Update()
    {
        if (_selected)
        {
            _timeSelected += Device.Clock.DeltaTime;
            if (PointerPress.IsDoubleTouch(_timeSelected)) CancelDragging();
            else if (!PointerPress.GoesOn(_isTouch)) StopDragging();
            else Follow();
        }
        Show();
    }

    /// <summary>Above the table the label shows its amount in the seat's colour, read from the local seat; below it, nothing.</summary>
    void Show()
    {
        if (!TableSide.IsSide(_mySide)) return;
        if (!IsVisible)
        {
            _shadow.Text = "";
            return;
        }
        if (_shadow.Text.Length > 0 || ScoreManager.OneOrNull is not { } scores) return;
        var amount = _isBet ? scores.ScoreBetString(_betSide) : scores.ScoreAsideString(_mySide);
        var colour = _isBet ? WindColours.BetColour(_mySide) : WindColours.NameColour(_mySide);
        _shadow.Text = WindColours.LabelPrefix(colour) + amount;
        _shadow.Transform.EulerAngles = new Vector3(90, -90 * TableSide.ViewSide, 0);
    }

    /// <summary>
    /// The label goes where the pointer is. The drop reads the point kept here, not the pose, which
    /// follows the last owner until the server hands the label over.
    /// </summary>
    void Follow()
    {
        if (Globals.GetHitPositionIgnoringTiles(Globals.MousePosition) is not { } hit) return;
        _dragPoint = new Vector3(hit.X, Globals.TEXT_Y_UP, hit.Z);
        Transform.Position = _dragPoint;
    }

    public void CancelDragging()
    {
        _selected = false;
        Transform.Position = HiddenPosition;
    }

    void StopDragging()
    {
        var p = _dragPoint;
        CancelDragging();
        if (ScoreManager.OneOrNull is not { } scores) return;
        var payer = _isBet ? _betSide : _mySide;
        if (new Vector2(p.X, p.Z).Length() < MIDDLE_RADIUS)
        {
            if (!_isBet) scores.MakePayment(false, payer, -1);
            return;
        }
        var target = TableSide.GetSideOfPosition(p);
        if (TableSide.One.IsNobody(target) && !Globals.NobodyPlayers) return;
        if (!_isBet && target == payer) return;
        scores.MakePayment(_isBet, payer, target);
    }
}
