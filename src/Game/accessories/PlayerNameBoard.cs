using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The four name plates of the table and the gestures on them: a tap on the own table edge opens the
/// amount field, a press after the plus sign of the own plate starts paying, and dragging the own plate
/// to another edge swaps seats. A swap exchanges set values of two seats, so it is one message through
/// the server and every device applies all swaps, and the payments around them, in one order.
/// </summary>
public sealed class PlayerNameBoard : NetworkedBehaviour
{
    /// <summary>The fixed network id of the plates, the same on every device.</summary>
    public const int VIEW_ID = 21;

    readonly PlayerNameController?[] _plates = new PlayerNameController?[TableSide.NUM_SIDES];
    bool _maybeClick;
    int _maybeClickSide;
    Vector3 _origMousePos;
    bool _isTouch;
    PlayerNameController? _selected;
    bool _selectedByTouch;
    float _timeSelected;
    Vector3 _origOffset;
    CameraMovement? _cameraMovement;

    public static PlayerNameBoard? OneOrNull => Device.Current.Single<AccessorySingles>().NameBoard;

    /// <summary>Raised on every device after two seats were exchanged, in the server's order; whatever else belongs to a seat follows it.</summary>
    public event Action<int, int>? SidesSwapped;

    /// <summary>A seat swap is being carried out: from the swap until the camera has arrived.</summary>
    public bool IsMoving { get; private set; }

    public PlayerNameController? Plate(int side) => TableSide.IsSide(side) ? _plates[side] : null;

    protected override void Awake()
    {
        Device.Single<AccessorySingles>().NameBoard = this;
        Network.PlayerLeft += OnPlayerLeft;
    }

    protected override void Start()
    {
        // The master makes the table's networked labels once; the others receive them.
        if (Network.IsMaster || !Network.InRoom) PaymentController.CreateAll();
        if (ScoreManager.OneOrNull is { } scores)
        {
            scores.ScoresChanged += UpdateScores;
            scores.PaymentReceived += UpdateScoresAnimated;
        }
        DrawNames();
    }

    protected override void OnDestroy()
    {
        Network.PlayerLeft -= OnPlayerLeft;
        var singles = Device.Single<AccessorySingles>();
        if (singles.NameBoard == this) singles.NameBoard = null;
    }

    public void ResetPlates()
    {
        CancelDragging();
        for (var side = 0; side < _plates.Length; side++)
        {
            if (_plates[side] is { } plate) GameObject.Destroy(plate.GameObject);
            _plates[side] = null;
        }
    }

    /// <summary>Puts a plate along every edge that has none.</summary>
    public void DrawNames()
    {
        for (var side = 0; side < _plates.Length; side++)
            _plates[side] ??= PlayerNameController.Create(side);
        UpdateScores();
    }

    public void UpdateScores()
    {
        foreach (var plate in _plates) plate?.UpdateScore();
        BetController.UpdateAll();
    }

    /// <summary>Rewrites every plate, the receiver's counting the payment up.</summary>
    public void UpdateScoresAnimated(int sideToAnimate, int amountToAnimate)
    {
        UpdateScores();
        Plate(sideToAnimate)?.StartCounting(amountToAnimate);
    }

    /// <summary>A press that nothing else took: it may become a tap on the own edge, a payment or a plate drag.</summary>
    public bool MouseButtonDown(Vector3 mousePos)
    {
        if (Globals.getHitPosition(mousePos) is not { } hit) return false;
        var taken = false;
        if (!_maybeClick && PlayerNameController.IsTableEdge(hit))
        {
            var side = TableSide.GetSideOfPosition(hit);
            if (MayActFor(side))
            {
                _maybeClick = true;
                _maybeClickSide = side;
                _origMousePos = mousePos;
                _isTouch = PointerPress.IsTouch;
                taken = true;
            }
        }
        if (PlateAt(hit) is { } plate) taken |= StartDragging(plate, hit);
        return taken;
    }

    /// <summary>The plate lying under a table point, wherever this device lays it; else the plate of the edge band the point is in.</summary>
    PlayerNameController? PlateAt(Vector3 hit) =>
        _plates.FirstOrDefault(plate => plate != null && plate.Text.Text.Length > 0 && plate.Covers(hit)) ?? Plate(PlayerNameController.GetTextSide(hit));

    /// <summary>The local player acts for the own seat, and for an empty one while empty seats play.</summary>
    static bool MayActFor(int side) =>
        TableSide.IsSide(side) && (side == TableSide.LocalSide || (TableSide.One.IsNobody(side) && Globals.NobodyPlayers));

    bool StartDragging(PlayerNameController plate, Vector3 hit)
    {
        var side = plate.MySide;
        if (MayActFor(side) && IsAfterPlus(plate, hit))
            return PaymentController.GetSide(side)?.StartDragging() ?? false;
        if (side != TableSide.LocalSide) return false;
        _selected = plate;
        _selectedByTouch = PointerPress.IsTouch;
        _timeSelected = 0;
        _origOffset = plate.Transform.Position - hit;
        return true;
    }

    /// <summary>Whether the point lies on the plate beyond its last plus sign, where the amount set aside is written.</summary>
    public static bool IsAfterPlus(PlayerNameController plate, Vector3 hit)
    {
        var layout = plate.Text.Layout;
        var plus = layout.Glyphs.LastOrDefault(glyph => glyph.CodePoint == '+');
        return plus.CodePoint == '+' && plate.Text.ToLayout(hit).X > plus.Origin.X;
    }

    protected override void Update()
    {
        var input = Device.Input;
        if (_maybeClick && input.TouchCount > 1) _maybeClick = false;
        if (_maybeClick && !PointerPress.GoesOn(_isTouch))
        {
            _maybeClick = false;
            if (Globals.isClick(_origMousePos, Globals.MousePosition, _isTouch)) ScoreInputHandler.One?.Init(_maybeClickSide);
        }
        if (_selected != null) Drag();
        if (_cameraMovement != null && _cameraMovement.UpdateIsDone(Device.Clock.DeltaTime))
        {
            _cameraMovement = null;
            IsMoving = false;
        }
    }

    void Drag()
    {
        _timeSelected += Device.Clock.DeltaTime;
        if (PointerPress.IsDoubleTouch(_timeSelected)) CancelDragging();
        else if (!PointerPress.GoesOn(_selectedByTouch)) StopDragging();
        else KeepDragging();
    }

    /// <summary>Seats move only between hands, as the table's rules say.</summary>
    public static bool MayDrag => GameController.OneOrNull?.Rules.IsBetweenHands ?? false;

    void KeepDragging()
    {
        if (_selected == null || !MayDrag) return;
        if (_maybeClick && Globals.MousePosition == _origMousePos) return;
        if (Globals.GetHitPositionIgnoringTiles(Globals.MousePosition) is not { } hit) return;
        _selected.Transform.Position = new Vector3(hit.X + _origOffset.X, Globals.TEXT_Y_UP, hit.Z + _origOffset.Z);
    }

    public void CancelDragging()
    {
        _selected?.Place();
        _selected = null;
    }

    void StopDragging()
    {
        if (_selected is not { } plate) return;
        _selected = null;
        var target = TableSide.GetSideOfPosition(plate.Transform.Position);
        var mySide = plate.MySide;
        plate.Place();
        if (target == mySide) return;
        // The plate left the bottom of the screen: its margin is checked again.
        ScreenAdjuster.BottomReady = false;
        SendToAllViaServer(nameof(SwapSides), mySide, target);
    }

    /// <summary>
    /// Exchanges two seats on every device in the server's order: the plates, the scores and bets, the
    /// players; then the colours, the tiles' layers and hands, and, for a player whose seat changed, the
    /// view, which circles to the new seat.
    /// </summary>
    [TableMessage]
    public void SwapSides(int oldSide, int newSide)
    {
        if (!TableSide.IsSide(oldSide) || !TableSide.IsSide(newSide))
        {
            Device.Log.Warning($"seat swap {oldSide} and {newSide} from actor {CurrentMessage.SenderActor} dropped");
            return;
        }
        if (oldSide == newSide || !IsSenderSide(oldSide) || GameController.OneOrNull?.Rules.MaySwapSeats(CurrentMessage) == false) return;
        CancelDragging();
        var localBefore = TableSide.LocalSide;
        (_plates[oldSide], _plates[newSide]) = (_plates[newSide], _plates[oldSide]);
        _plates[oldSide]?.SetSide(oldSide);
        _plates[newSide]?.SetSide(newSide);
        IsMoving = true;
        ScoreManager.OneOrNull?.SwapSides(oldSide, newSide);
        PaymentController.SwapSides(oldSide, newSide);
        TableSide.One.SwapSides(oldSide, newSide);
        RepeatCounter.SwapSides(oldSide, newSide);
        UpdateScores();
        ButtonHandler.UpdateButtons();
        SidesSwapped?.Invoke(oldSide, newSide);
        if (CurrentMessage.SenderActor == Network.LocalActor) TakeEastAlong(oldSide, newSide);
        if (GameController.OneOrNull is { } table) AfterSeatsMoved(table, localBefore);
        else IsMoving = false;
    }

    /// <summary>
    /// East is where the dice lie, so an East who moves takes the dice to the new seat's corner. Where the
    /// dice lie is ordered by server timestamp, not by the swaps' order, so the player who swapped moves
    /// them as a drag would, and a move that crosses it is settled as any two moves are.
    /// </summary>
    static void TakeEastAlong(int oldSide, int newSide)
    {
        var east = TableSide.One.EastSide;
        if (east == oldSide) DiceController.MoveAllTo(newSide);
        else if (east == newSide) DiceController.MoveAllTo(oldSide);
    }

    void AfterSeatsMoved(GameController table, int localBefore)
    {
        foreach (var tile in table.TileControllers)
        {
            tile.RefreshLayer();
            if (tile.IsInLocalHand) tile.ensureOwnership();
        }
        if (TableSide.LocalSide == localBefore || Globals.myCamera is not { } oldCamera)
        {
            IsMoving = false;
            return;
        }
        var startPosition = oldCamera.Transform.Position;
        var startEuler = oldCamera.Transform.EulerAngles;
        var fieldOfView = oldCamera.FieldOfView;
        table.setupCamera();
        table.adjustCameraToViewport();
        table.setLights(false);
        if (Globals.myCamera is not { } newCamera)
        {
            IsMoving = false;
            return;
        }
        newCamera.FieldOfView = fieldOfView;
        _cameraMovement = new CameraMovement(newCamera.Transform, startPosition, startEuler);
    }

    void OnPlayerLeft(RoomPlayer player)
    {
        var name = Globals.GetPlayerName(player.Nickname);
        foreach (var plate in _plates)
            if (plate != null && TableSide.One.GetName(plate.MySide) == name)
                plate.MarkDisconnected();
    }
}
