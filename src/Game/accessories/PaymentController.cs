using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The amount the local player drags: a seat's set-aside amount from its plate, or a bet. Let go over
/// the middle of the table, an amount becomes the payer's bet; over a seat's side, it is paid to that
/// seat (a bet dropped on its own seat goes back to it). The label follows the pointer on this device;
/// only the payment itself goes to the table.
/// </summary>
public sealed class PaymentController : Behaviour
{
    /// <summary>Within this distance of the middle a drop is onto the middle of the table.</summary>
    const float MIDDLE_RADIUS = 0.2f;

    const float EM_SIZE = 0.016f;

    static readonly Vector3 HiddenPosition = new(0, -0.1f, 0);

    TableText _text = null!;
    int _mySide = -1;
    bool _selected;
    bool _isTouch;
    float _timeSelected;
    bool _isBet;
    int _betSide = -1;

    public static PaymentController? One => Device.Current.Single<AccessorySingles>().Payment;

    /// <summary>Makes the device's payment label, hidden below the table.</summary>
    public static PaymentController Create()
    {
        var label = new GameObject("PaymentText").AddBehaviour<PaymentController>();
        label._text = label.GameObject.AddBehaviour<TableText>();
        label._text.EmSize = EM_SIZE;
        label.Transform.Position = HiddenPosition;
        Device.Current.Single<AccessorySingles>().Payment = label;
        return label;
    }

    /// <summary>Starts dragging a seat's set-aside amount; nothing when it has none.</summary>
    public bool StartDragging(int side)
    {
        if (ScoreManager.OneOrNull is not { } scores || scores.Book[side].ScoreAsideValue <= 0) return false;
        Begin(side, false, -1, WindColours.NameColour(side), scores.ScoreAsideString(side));
        return true;
    }

    /// <summary>Starts dragging a seat's bet.</summary>
    public bool StartDraggingBet(int betSide)
    {
        if (ScoreManager.OneOrNull is not { } scores || scores.Book[betSide].IsScoreBetEmpty) return false;
        Begin(betSide, true, betSide, WindColours.BetColour(betSide), scores.ScoreBetString(betSide));
        return true;
    }

    void Begin(int side, bool isBet, int betSide, Vector4 colour, string amount)
    {
        _mySide = side;
        _isBet = isBet;
        _betSide = betSide;
        _selected = true;
        _timeSelected = 0;
        _isTouch = PointerPress.IsTouch;
        _text.Text = WindColours.LabelPrefix(colour) + amount;
        Transform.EulerAngles = new Vector3(90, -90 * TableSide.ViewSide, 0);
        Follow();
    }

    protected override void Update()
    {
        if (!_selected) return;
        _timeSelected += Device.Clock.DeltaTime;
        if (PointerPress.IsDoubleTouch(_timeSelected)) CancelDragging();
        else if (!PointerPress.GoesOn(_isTouch)) StopDragging();
        else Follow();
    }

    void Follow()
    {
        if (Globals.GetHitPositionIgnoringTiles(Globals.MousePosition) is { } hit)
            Transform.Position = new Vector3(hit.X, Globals.TEXT_Y_UP, hit.Z);
    }

    public void CancelDragging()
    {
        _selected = false;
        _text.Text = "";
        Transform.Position = HiddenPosition;
    }

    void StopDragging()
    {
        var p = Transform.Position;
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
