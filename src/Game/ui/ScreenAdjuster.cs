using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The screen's two margins that the layout leaves free: the side cushion (on at the start on an iPhone,
/// whose corners are rounded or cut) and the bottom cushion. Two fingers put in the bottom corners and
/// slid up to the top corners switch the side cushion; two fingers held together near the bottom for
/// 0.3 s switch the bottom cushion.
/// </summary>
public sealed class ScreenAdjuster : Behaviour
{
    public const float TOGETHER_SECONDS = 0.3f;
    const float TOGETHER_INCHES = 0.8f;
    const float ANCHOR_MARGIN = 100;

    ScoreManager? _scores;
    bool _isHolding;
    bool _isGood;
    bool _isLastPosBottom;
    bool _isLastPosTop;
    bool _isStayingTogether;
    bool _isLastPosTogether;
    float _timeTogetherRemaining;

    /// <summary>A phone whose screen corners are rounded or cut, which the layout keeps clear of.</summary>
    bool IsIPhone => Device.Screen.Model.ToUpperInvariant().StartsWith("IPHONE", StringComparison.Ordinal);

    public static ScreenAdjuster? One => Device.Current.Single<InterfaceStatics>().ScreenAdjuster;

    /// <summary>The layout rectangle that keeps clear of the side cushion.</summary>
    public UiElement? Anchor { get; set; }

    public static bool HasCushion => Globals.HasCushion;

    public static bool HasBottomCushion => Globals.HasBottomCushion;

    /// <summary>False when something at the bottom of the screen moved (a name plate, the flag): the bottom cushion goes.</summary>
    public static bool BottomReady
    {
        set => One?.SetBottomReady(value);
    }

    protected override void Awake() => Device.Single<InterfaceStatics>().ScreenAdjuster = this;

    protected override void OnDestroy()
    {
        if (_scores != null) _scores.OwnChangeApplied -= UpdateBottomCushion;
        var statics = Device.Single<InterfaceStatics>();
        if (statics.ScreenAdjuster == this) statics.ScreenAdjuster = null;
    }

    protected override void Start()
    {
        Globals.HasCushion = IsIPhone;
        Globals.HasBottomCushion = false;
        UpdateLayout();
        _scores = ScoreManager.OneOrNull;
        if (_scores != null) _scores.OwnChangeApplied += UpdateBottomCushion;
    }

    /// <summary>
    /// After the player's own amount set aside, payment or restore: with nothing set aside at the own
    /// seat, or on a phone, the bottom margin is there exactly while an amount stands on the own plate.
    /// </summary>
    public void UpdateBottomCushion()
    {
        var side = TableSide.LocalSide;
        var hasAside = _scores != null && TableSide.IsSide(side) && !_scores.Book[side].IsScoreAsideEmpty;
        if (hasAside && !IsIPhone) return;
        _isStayingTogether = false;
        Globals.HasBottomCushion = hasAside;
    }

    void UpdateLayout()
    {
        var cushion = Globals.SideCushion;
        Anchor?.Stretch(cushion - ANCHOR_MARGIN, -ANCHOR_MARGIN, ANCHOR_MARGIN + cushion, ANCHOR_MARGIN);
    }

    protected override void Update()
    {
        var touches = Device.Input.TouchCount;
        if (touches >= 2 && !_isHolding)
        {
            _isHolding = true;
            TestPosition();
            _isGood = _isLastPosBottom;
            _isStayingTogether = _isLastPosTogether;
            _timeTogetherRemaining = TOGETHER_SECONDS;
        }
        else if (touches <= 1 && _isHolding)
        {
            _isHolding = false;
            if (_isGood && _isLastPosTop)
            {
                Globals.HasCushion = !Globals.HasCushion;
                UpdateLayout();
                GameController.OneOrNull?.UnzoomNow();
            }
        }
        else if (_isHolding && (_isGood || _isStayingTogether))
        {
            TestPosition();
            if (!_isStayingTogether) return;
            _timeTogetherRemaining -= Device.Clock.DeltaTime;
            if (_timeTogetherRemaining >= 0) return;
            Globals.HasBottomCushion = !Globals.HasBottomCushion;
            GameController.OneOrNull?.UnzoomNow();
            _isStayingTogether = false;
        }
    }

    /// <summary>Where the first two fingers are: both in the bottom corners, both in the top corners, or together near the bottom.</summary>
    void TestPosition()
    {
        var input = Device.Input;
        if (input.TouchCount < 2) return;
        var screen = Device.Screen;
        var a = input.GetTouch(0).Position;
        var b = input.GetTouch(1).Position;
        var w = screen.Width;
        var h = screen.Height;
        var acrossCorners = (a.X < w / 4f && b.X > 3 * w / 4f) || (b.X < w / 4f && a.X > 3 * w / 4f);
        var bothBottom = a.Y < h / 4f && b.Y < h / 4f;
        var bothTop = a.Y > 3 * h / 4f && b.Y > 3 * h / 4f;
        _isLastPosBottom = acrossCorners && bothBottom;
        _isLastPosTop = acrossCorners && bothTop;
        _isLastPosTogether = Vector2.Distance(a, b) < TOGETHER_INCHES * screen.Dpi && bothBottom;
        if (!_isLastPosTogether) _isStayingTogether = false;
    }

    void SetBottomReady(bool ready)
    {
        if (ready && !IsIPhone) return;
        _isStayingTogether = false;
        Globals.HasBottomCushion = ready;
    }
}
