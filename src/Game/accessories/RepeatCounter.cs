using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// A seat's repeat counter on its table edge: its player taps it once to show the arrows, then the left
/// arrow to count down and the right one to count up. Each change goes through the server, so every
/// device applies a seat's changes and a snapshot's restore in one order.
/// </summary>
public sealed class RepeatCounter : NetworkedBehaviour
{
    public const float ACTIVATION_TIME = 1.6f;

    /// <summary>The highest count a counter shows; a tap beyond it, or a record above it, counts no further.</summary>
    public const int MAX_COUNT = 99;
    public const float ANIMATION_TIME = 1.6f;

    /// <summary>Along the own edge, presses from here on reach the counter; below the middle they count down.</summary>
    public const float TAP_START = 0.18f;
    public const float TAP_MIDDLE = 0.258f;

    /// <summary>How far the middle of the counter lies from the middle of the table, towards its seat.</summary>
    public const float EDGE_DEPTH = 0.385f;

    const float GROWTH = 1.8f;
    const float APPROACH = 0.0196f;

    /// <summary>Where the arrows lie from the count, in the label's own units.</summary>
    const float ARROW_OFFSET = 0.042f / Globals.TEXT_SCALE;
    const float DIGIT_ADVANCE = 0.6f * TableGlyphs.SIZE;

    static readonly Vector4[] _colours =
    {
        new(1, 0.9215686f, 0.0156863f, 1), new(0.7f, 0.7f, 1, 1), new(0, 1, 0, 1), new(1, 0.6f, 0.6f, 1),
    };

    public int MyTableSide { get; private set; }

    int _repeatCount;
    float _animationTime;
    float _origScale;
    Vector3 _origPos;
    bool _activated;
    float _activationTime;
    RepeatCounterText _myTextMesh;
    readonly List<GameObject> _glyphs = new();

    public int RepeatCount => _repeatCount;
    public bool Activated => _activated;
    public float AnimationTime => _animationTime;
    public RepeatCounterText Text => _myTextMesh;

    static RepeatCounter?[] _allOfUs => Device.Current.Single<SceneSingles>().RepeatCounters;

    public static RepeatCounter? Of(int side) => TableSide.IsSide(side) ? _allOfUs[side] : null;

    /// <summary>Where a seat's counter rests, and the way it faces, on the seat's own edge.</summary>
    public static Vector3 RestingPosition(int side) => SideFrame(side, EDGE_DEPTH, TAP_MIDDLE, Globals.TEXT_Y);

    /// <summary>The table point on a seat's edge at a coordinate along it, where a press reaches the seat's counter.</summary>
    public static Vector3 EdgePoint(int side, float along) => SideFrame(side, EDGE_DEPTH, along, 0);

    static Vector3 SideFrame(int side, float depth, float along, float height) => side switch
    {
        1 => new Vector3(depth, height, along),
        2 => new Vector3(-along, height, depth),
        3 => new Vector3(-depth, height, -along),
        _ => new Vector3(along, height, -depth),
    };

    /// <summary>Seats the counter and registers it under its seat.</summary>
    public void Seat(int side)
    {
        MyTableSide = side;
        _allOfUs[side] = this;
    }

    protected override void OnDestroy()
    {
        if (_allOfUs[MyTableSide] == this) _allOfUs[MyTableSide] = null;
    }

    /// <summary>The one place where a count changes; the snapshot's repeat data follow it.</summary>
    void SetCount(int count)
    {
        _repeatCount = count;
        ReloadManager.One.Current.UpdateRepeatData();
    }

    protected override void Start()
    {
        _origScale = Transform.LocalScale;
        _origPos = Transform.Position;
        SetCount(0);
        _activated = false;
        UpdateText();
    }

    /// <summary>Redraws every counter, for instance when East moved and the winds' colours with it.</summary>
    public static void UpdateAll()
    {
        foreach (var counter in _allOfUs) counter?.UpdateText();
    }

    /// <summary>Two seats' players change places and take their counts along; run on every device in the server's order, as the counts' changes are.</summary>
    public static void SwapSides(int oldSide, int newSide)
    {
        if (Of(oldSide) is not { } a || Of(newSide) is not { } b) return;
        var count = a._repeatCount;
        a.SetCount(b._repeatCount);
        b.SetCount(count);
        a._activated = b._activated = false;
        UpdateAll();
    }

    /// <summary>A press that nothing else took: the local seat's counter takes it when it lands on the counter's part of the own edge.</summary>
    public static bool MouseButtonDown(Vector3 hitPos)
    {
        if (Of(TableSide.LocalSide) is not { } counter) return false;
        if (Globals.GetCoordinateAlongTableEdge(hitPos, TableSide.LocalSide) is not { } along || along < TAP_START) return false;
        counter.UpdateCount(along < TAP_MIDDLE);
        return true;
    }

    /// <summary>The first tap only shows the arrows; taps while they show count.</summary>
    public void UpdateCount(bool goDown)
    {
        if (!_activated)
        {
            _activated = true;
            _activationTime = ACTIVATION_TIME;
            UpdateText();
            return;
        }
        _activationTime = ACTIVATION_TIME;
        SendToAllViaServer(nameof(UpdateCountPlease), goDown);
    }

    /// <summary>Only the seat's own player counts; counting down at 0 only hides the arrows.</summary>
    [TableMessage]
    public void UpdateCountPlease(bool goDown)
    {
        if (!IsSenderSide(MyTableSide)) return;
        if (goDown && _repeatCount == 0)
        {
            _activated = false;
            UpdateText();
            return;
        }
        SetCount(Math.Min(_repeatCount + (goDown ? -1 : 1), MAX_COUNT));
        _animationTime = ANIMATION_TIME;
        UpdateText();
    }

    protected override void Update()
    {
        var deltaSeconds = Device.Clock.DeltaTime;
        if (_animationTime > 0)
        {
            _animationTime = MathF.Max(0, _animationTime - deltaSeconds);
            var a = Math.Clamp(1 - _animationTime / ANIMATION_TIME, 0, 1);
            var k = 1 - a * a * a;
            Transform.LocalScale = _origScale * (1 + GROWTH * k);
            Transform.Position = _origPos + TowardsCentre(MyTableSide) * (APPROACH * k);
            if (_animationTime > 0) return;
            if (MyTableSide == TableSide.LocalSide)
            {
                _activated = true;
                _activationTime = ACTIVATION_TIME;
            }
            UpdateText();
        }
        else if (_activated && _activationTime > 0)
        {
            _activationTime -= deltaSeconds;
            if (_activationTime > 0) return;
            _activated = false;
            UpdateText();
        }
    }

    static Vector3 TowardsCentre(int side) => side switch
    {
        1 => -Vector3.UnitX,
        2 => -Vector3.UnitZ,
        3 => Vector3.UnitX,
        _ => Vector3.UnitZ,
    };

    /// <summary>The wind index of the seat ((seat − East), plus 4 if negative) picks the colour.</summary>
    public static Vector4 ColourOf(int side)
    {
        var wind = side - TableSide.One.EastSide;
        if (wind < 0) wind += 4;
        return _colours[wind & 3];
    }

    void UpdateText()
    {
        _myTextMesh = RepeatCounterText.For(_repeatCount, _activated, _animationTime > 0, ColourOf(MyTableSide));
        foreach (var glyph in _glyphs) GameObject.Destroy(glyph);
        _glyphs.Clear();
        var colour = _myTextMesh.Colour;
        if (_myTextMesh.DownArrow) Add('↓', -ARROW_OFFSET, colour);
        var number = _myTextMesh.Number;
        for (var i = 0; i < number.Length; i++)
            Add(number[i], (i - (number.Length - 1) / 2f) * DIGIT_ADVANCE, colour);
        if (_myTextMesh.UpArrow) Add('↑', ARROW_OFFSET, colour);
    }

    void Add(char c, float x, Vector4 colour) => _glyphs.Add(TableGlyphs.Create(Transform, c, new Vector3(x, 0, 0), colour).GameObject);

    public static void SaveRepeatDataTo(ReloadManager.ExtraData data)
    {
        for (var side = 0; side < TableSide.NUM_SIDES; side++) data.SaveInt(Of(side)?._repeatCount ?? 0);
    }

    /// <summary>Sends the counts of a snapshot to every device on the local seat's counter.</summary>
    public static void RestoreRepeatData(string dataStr) =>
        (Of(TableSide.LocalSide) ?? Of(0))?.SendToAllViaServer(nameof(RestoreRepeatDataPlease), dataStr);

    [TableMessage]
    public void RestoreRepeatDataPlease(string dataStr)
    {
        if (IsRestoreOf(RestorePart.Repeats)) RestoreRepeatDataFrom(ReloadManager.ExtraData.FromString(dataStr));
    }

    /// <summary>The four counts in seat order; a count below 0 or above the most a counter shows spoils the record, which is dropped whole.</summary>
    public void RestoreRepeatDataFrom(ReloadManager.ExtraData data)
    {
        var counts = new int[TableSide.NUM_SIDES];
        for (var side = 0; side < counts.Length; side++) counts[side] = data.RestoreInt(0);
        if (counts.Any(count => count is < 0 or > MAX_COUNT))
        {
            Device.Log.Warning($"repeat counts {string.Join(",", counts)} below 0 or above {MAX_COUNT}; dropped");
            return;
        }
        for (var side = 0; side < counts.Length; side++)
            Of(side)?.SetCount(counts[side]);
    }

    /// <summary>Every count back to 0 for a new table, without a message.</summary>
    public static void ResetAll()
    {
        foreach (var counter in _allOfUs)
        {
            if (counter == null) continue;
            counter.SetCount(0);
            counter._activated = false;
            counter._animationTime = 0;
            counter.UpdateText();
        }
    }
}
