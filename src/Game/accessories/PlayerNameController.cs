using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The name plate of one seat, lying along its table edge: the player's name (or "nobody"), the score
/// and, after " + ", the amount set aside, in the colour of the seat's wind. A received payment is
/// counted up on it; a player who left shows a banner that shakes now and then. The plates are local
/// objects drawn from the shared records; the static members are the table's entry points to them.
/// </summary>
public sealed class PlayerNameController : Behaviour
{
    /// <summary>The outer limit of the plate band.</summary>
    public const float FAR = 0.41f;

    public const string NOBODY = "nobody";

    const string DISCONNECTED = "<b><voffset=0.08em>-- <voffset=0>DISCONNECTED<voffset=0.08em> --";

    const float EDGE_DISTANCE = 0.387f;
    const float ALONG_EDGE = 0.19f;
    const float COUNT_STEP_SECONDS = 0.08f;
    const float SHAKE_PERIOD_SECONDS = 0.8f;
    const float SHAKE_WIDTH = 0.03f;
    const int SHAKE_PERIODS = 16;
    const float EM_SIZE = 0.016f;

    TableText _myTextMesh = null!;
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

    /// <summary>Where a plate lies: along its seat's edge, shifted sideways by the adjustment.</summary>
    public static Vector3 GetTextPositionAdjusted(int tableSide, float adjustment)
    {
        var along = ALONG_EDGE + adjustment;
        return tableSide switch
        {
            0 => new Vector3(-along, Globals.TEXT_Y, -EDGE_DISTANCE),
            1 => new Vector3(EDGE_DISTANCE, Globals.TEXT_Y, -along),
            2 => new Vector3(along, Globals.TEXT_Y, EDGE_DISTANCE),
            3 => new Vector3(-EDGE_DISTANCE, Globals.TEXT_Y, along),
            _ => Vector3.Zero,
        };
    }

    public static Vector3 GetTextPosition(int tableSide) => GetTextPositionAdjusted(tableSide, 0);

    /// <summary>Flat on the table, read from the seat.</summary>
    public static Vector3 GetTextRotation(int tableSide) => new(90, -90 * tableSide, 0);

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

    /// <summary>Back to its place along the edge, turned to its seat.</summary>
    public void Place()
    {
        Transform.Position = GetTextPosition(MySide);
        Transform.EulerAngles = GetTextRotation(MySide);
    }

    public void UpdateScore() => UpdateScorePlease(_animatedAmount);

    public void UpdateScorePlease(int amountToWithhold)
    {
        _myTextMesh.Text = PlateText(MySide, amountToWithhold, _isDisconnected);
        _myTextMesh.Colour = WindColours.NameColour(MySide);
    }

    /// <summary>Counts a received amount up in about thirteen steps, about a second.</summary>
    public void StartCounting(int amount)
    {
        _animatedAmount = amount;
        _animatedStep = amount / (4 * MathF.PI);
        _animationTime = 0;
        UpdateScorePlease(amount);
    }

    /// <summary>Shows the disconnection text while the seat's player is away and the name and score again once back.</summary>
    public void ShowDisconnected(bool away)
    {
        if (away == _isDisconnected) return;
        _isDisconnected = away;
        _blinkingCount = 0;
        _blinkingTime = 0;
        if (!away) Place();
        UpdateScore();
    }

    protected override void Update()
    {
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
        if (_blinkingCount == 1)
            Transform.Position = GetTextPositionAdjusted(MySide,
                SHAKE_WIDTH * MathF.Sin(2 * MathF.PI * _blinkingTime / SHAKE_PERIOD_SECONDS));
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
