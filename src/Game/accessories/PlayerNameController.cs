using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The name plate of one seat: the player's name (or "nobody"), the score and, after " + ", the amount
/// set aside, in the colour of the seat's wind, on a dark plate of its own. The plates are local objects
/// drawn from the shared records, so each device lays them where its own player reads them: the own
/// plate along the own table edge, the others in front of their players' hands at their left ends,
/// clear of the hands that would hide them, the one opposite turned to be read from here. The plate of
/// the side whose turn it is is lit by that side's turn indicator, which frames it. A received payment
/// is counted up on it; a player who left shows a banner that shakes now and then. The static members
/// are the table's entry points to the plates.
/// </summary>
public sealed class PlayerNameController : Behaviour
{
    /// <summary>The outer limit of the plate band.</summary>
    public const float FAR = 0.41f;

    public const string NOBODY = "nobody";

    const string DISCONNECTED = "<b><voffset=0.08em>-- <voffset=0>DISCONNECTED<voffset=0.08em> --";

    const float ALONG_EDGE = 0.19f;

    /// <summary>The own plate lies on the own table edge, a little in from its outer rim so the whole plate stays on the screen.</summary>
    const float OWN_EDGE_DISTANCE = 0.379f;

    /// <summary>Where the other players' plates lie from the centre: between their walls and their hands.</summary>
    const float FRONT_OF_HAND = 0.273f;

    /// <summary>The others' plates are seen from farther away, so their letters are larger.</summary>
    const float OTHERS_EM_SIZE = 0.0185f;

    /// <summary>The dark plate reaches this far around the text, in ems, and lies this far below it.</summary>
    const float PLATE_MARGIN_EMS = 0.35f;
    const float PLATE_BELOW_TEXT = 0.0009f;
    const float PLATE_THICKNESS = 0.0004f;
    static readonly Vector4 PlateColour = new(0.07f, 0.09f, 0.08f, 1);
    const float COUNT_STEP_SECONDS = 0.08f;
    const float SHAKE_PERIOD_SECONDS = 0.8f;
    const float SHAKE_WIDTH = 0.03f;
    const int SHAKE_PERIODS = 16;
    const float EM_SIZE = 0.016f;

    TableText _myTextMesh = null!;
    Renderable _plate = null!;
    int _placedForView = -1;
    int _animatedAmount;
    float _animatedStep;
    float _animationTime;
    bool _isDisconnected;
    int _blinkingCount;
    float _blinkingTime;

    /// <summary>The seat the plate names; changes on a swap.</summary>
    public int MySide { get; private set; }

    public TableText Text => _myTextMesh;

    /// <summary>Whether a payment is still being counted up on this plate.</summary>
    public bool IsCounting => _animatedAmount > 0;

    /// <summary>Makes the plate of a seat; the board keeps it.</summary>
    public static PlayerNameController Create(int side)
    {
        var plate = new GameObject("PlayerName" + side).AddBehaviour<PlayerNameController>();
        plate._myTextMesh = plate.GameObject.AddBehaviour<TableText>();
        plate._myTextMesh.EmSize = EM_SIZE;
        var backing = new GameObject("PlayerNamePlate" + side) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        backing.Transform.SetParent(plate.Transform, keepWorldPose: false);
        plate._plate = backing.AddBehaviour<Renderable>();
        plate._plate.Tint = PlateColour;
        plate.MySide = side;
        plate.Place();
        return plate;
    }

    // ---- the table's entry points

    static PlayerNameBoard? Board => PlayerNameBoard.OneOrNull;

    /// <summary>Whether a seat swap is being carried out (the camera is still on its way).</summary>
    public static bool IsMoving => Board?.IsMoving ?? false;

    /// <summary>Forgets the plates, as when the table is created or reloaded.</summary>
    public static void Reset() => Board?.ResetPlates();

    /// <summary>Puts a plate along every table edge.</summary>
    public static void DrawNames() => Board?.DrawNames();

    public static void UpdateScores() => Board?.UpdateScores();

    /// <summary>Recolours the plates by wind, after East moved or seats changed.</summary>
    public static void UpdateColours() => Board?.UpdateScores();

    /// <summary>A press that nothing else on the table took; true when a plate or an amount took it.</summary>
    public static bool MouseButtonDown(Vector3 mousePos) => Board?.MouseButtonDown(mousePos) ?? false;

    /// <summary>
    /// Where a seat's plate lies for a player looking from the view side, shifted sideways by the
    /// adjustment: the viewer's own along the edge, the others in front of their hands, all at their
    /// players' left ends.
    /// </summary>
    public static Vector3 GetTextPositionAdjusted(int tableSide, int viewSide, float adjustment)
    {
        if (!TableSide.IsSide(tableSide)) return Vector3.Zero;
        var depth = tableSide == viewSide ? OWN_EDGE_DISTANCE : FRONT_OF_HAND;
        return Game.Tiles.LocalFrame.Point(tableSide, depth, -(ALONG_EDGE + adjustment), Globals.TEXT_Y);
    }

    public static Vector3 GetTextPosition(int tableSide, int viewSide) => GetTextPositionAdjusted(tableSide, viewSide, 0);

    /// <summary>Flat on the table, read from the seat; the plate opposite the viewer is read from the viewer's seat.</summary>
    public static Vector3 GetTextRotation(int tableSide, int viewSide) =>
        TextEuler(TableSide.IsSide(viewSide) && (tableSide - viewSide + 4) % 4 == 2 ? viewSide : tableSide);

    static Vector3 TextEuler(int readFrom) => new(90, -90 * readFrom, 0);

    /// <summary>
    /// Whether a table point lies on the table edge as the local player sees it: the outer band, and the
    /// stretch beside the own corner where the plates begin.
    /// </summary>
    public static bool IsTableEdge(Vector3 pos)
    {
        var local = TableSide.ViewSide;
        var (x, z) = local is 1 or 3 ? (pos.Z, pos.X) : (pos.X, pos.Z);
        var ax = MathF.Abs(x);
        var az = MathF.Abs(z);
        if (ax >= FAR) return false;
        if (ax > 0.365f || az > 0.365f) return true;
        return ax > 0.325f && az < 0.25f;
    }

    /// <summary>Whether a table point lies on the plate: its text and the dark plate around it.</summary>
    public bool Covers(Vector3 point)
    {
        var bounds = _myTextMesh.Layout.Bounds;
        var p = _myTextMesh.ToLayout(point);
        return MathF.Abs(p.X - bounds.Centre.X) <= bounds.Width / 2 + PLATE_MARGIN_EMS
            && MathF.Abs(p.Y - bounds.Centre.Y) <= bounds.Height / 2 + PLATE_MARGIN_EMS;
    }

    /// <summary>The seat whose plate band holds the point, or −1.</summary>
    public static int GetTextSide(Vector3 pos)
    {
        if (MathF.Abs(pos.X) > FAR || MathF.Abs(pos.Z) > FAR) return -1;
        if (MathF.Abs(pos.X) < 0.36f && MathF.Abs(pos.Z) < 0.36f && !IsTableEdge(pos)) return -1;
        return TableSide.GetSideOfPosition(pos);
    }

    /// <summary>The plate text of a seat: the name as typed, three spaces, the score and what is set aside.</summary>
    public static string PlateText(int side, int amountToWithhold, bool isDisconnected)
    {
        if (isDisconnected) return DISCONNECTED;
        var seats = TableSide.One;
        var nobody = seats.IsNobody(side);
        if (nobody && !Globals.NobodyPlayers) return "";
        var scores = ScoreManager.OneOrNull;
        var name = nobody ? NOBODY : RichTextParser.Escape(seats.GetName(side));
        if (scores == null) return "<b>" + name;
        var text = "<b>" + name + "   " + (amountToWithhold > 0 ? "<size=130%>" : "") + scores.GetScoreCoreString(side, amountToWithhold);
        if (amountToWithhold > 0) text += "</size>";
        if (!scores.Book[side].IsScoreAsideEmpty) text += " + " + scores.ScoreAsideString(side);
        return text;
    }

    // ---- one plate

    internal void SetSide(int side)
    {
        MySide = side;
        _animatedAmount = 0;
        Place();
        UpdateScore();
    }

    /// <summary>Back to its place as the local player sees the table, turned to be read.</summary>
    public void Place() => PlaceAdjusted(0);

    void PlaceAdjusted(float adjustment)
    {
        var view = TableSide.ViewSide;
        _placedForView = view;
        _myTextMesh.EmSize = MySide == view ? EM_SIZE : OTHERS_EM_SIZE;
        Transform.Position = GetTextPositionAdjusted(MySide, view, adjustment);
        Transform.EulerAngles = GetTextRotation(MySide, view);
        FitPlate();
    }

    public void UpdateScore() => UpdateScorePlease(_animatedAmount);

    public void UpdateScorePlease(int amountToWithhold)
    {
        _myTextMesh.Text = PlateText(MySide, amountToWithhold, _isDisconnected);
        _myTextMesh.Colour = WindColours.NameColour(MySide);
        FitPlate();
    }

    /// <summary>
    /// The dark plate spans the text and its margin, just under it; an empty seat that does not play
    /// shows none. The side's turn indicator frames the plate, so the plate lights up on that side's turn.
    /// </summary>
    void FitPlate()
    {
        var shown = _myTextMesh.Text.Length > 0;
        _plate.GameObject.SetActive(shown);
        var bounds = _myTextMesh.Layout.Bounds;
        var em = _myTextMesh.EmSize;
        var size = new Vector2(bounds.Width + 2 * PLATE_MARGIN_EMS, bounds.Height + 2 * PLATE_MARGIN_EMS) * em;
        // The text's local z points into the table.
        _plate.Transform.LocalPosition = new Vector3(bounds.Centre * em, PLATE_BELOW_TEXT);
        _plate.Size = new Vector3(size, PLATE_THICKNESS);
        if (GameController.OneOrNull?.TurnIndicators is { } indicators && MySide < indicators.Length
            && indicators[MySide]?.GetBehaviour<Tiles.TurnIndicator>() is { } indicator)
            indicator.Frame(_plate.Transform.Position, Transform.EulerAngles, shown ? size : Vector2.Zero);
    }

    /// <summary>Counts a received amount up in about thirteen steps, about a second.</summary>
    public void StartCounting(int amount)
    {
        _animatedAmount = amount;
        _animatedStep = amount / (4 * MathF.PI);
        _animationTime = 0;
        UpdateScorePlease(amount);
    }

    public void MarkDisconnected()
    {
        _isDisconnected = true;
        _blinkingCount = 0;
        _blinkingTime = 0;
        UpdateScore();
    }

    protected override void Update()
    {
        // Where a plate lies depends on the seat it is seen from, which a swap or a new seating moves.
        if (_placedForView != TableSide.ViewSide) Place();
        var dt = Device.Clock.DeltaTime;
        if (_isDisconnected) Shake(dt);
        if (_animatedAmount > 0) CountUp(dt);
    }

    /// <summary>One sideways shake of 0.8 s every 12.8 s, the first 0.8 s after the player left.</summary>
    void Shake(float dt)
    {
        _blinkingTime += dt;
        if (_blinkingTime > SHAKE_PERIOD_SECONDS)
        {
            // Carrying the rest over keeps the cycle at 12.8 s whatever the frame time.
            _blinkingTime -= SHAKE_PERIOD_SECONDS;
            _blinkingCount++;
            if (_blinkingCount >= SHAKE_PERIODS) _blinkingCount = 0;
            if (_blinkingCount == 2) Place();
        }
        if (_blinkingCount == 1) PlaceAdjusted(SHAKE_WIDTH * MathF.Sin(2 * MathF.PI * _blinkingTime / SHAKE_PERIOD_SECONDS));
    }

    void CountUp(float dt)
    {
        _animationTime += dt;
        if (_animationTime <= COUNT_STEP_SECONDS) return;
        _animationTime = 0;
        _animatedAmount = Math.Max(0, (int)Math.Round(_animatedAmount - _animatedStep - 0.51, MidpointRounding.ToEven));
        UpdateScorePlease(_animatedAmount);
    }
}
