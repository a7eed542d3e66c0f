using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// A target flag, one per wind, that the player of that wind picks up from the left of their table edge
/// (or from where it stands) and plants on the table. The master makes the four; whoever grabbed a flag
/// last owns it, and every other device follows its owner's pose, so a flag ends in one place everywhere.
/// </summary>
public sealed class FlagController : NetworkedBehaviour
{
    public const string TEMPLATE = "TargetFlag";
    public static readonly Vector3 _hiddenPos = new(0, -0.1f, 0);
    public const float FLAG_OFF_TABLE = 0.388f;
    public const float FLAG_SCALE = 1.2f;
    public static readonly Vector3 FLAG_SIZE = new(0.006f, 0.02f, 0.006f);

    /// <summary>Height of the flag's foot above the point under the pointer while it is carried.</summary>
    public const float FLAG_CARRY_HEIGHT = 0.012f;

    /// <summary>The parking spot on the player's own table edge lies left of this lateral position.</summary>
    const float PARKING_LATERAL = -0.28f;

    /// <summary>Seconds a grab waits for the service to hand the flag over before it gives up.</summary>
    const double OWNERSHIP_WAIT_SECONDS = 5;

    int _wind = -1;
    bool _selected;
    float _timeSelected;
    Vector3 _origPos;
    bool _isTouch;
    Vector3? _lastHit;
    int _ownerAtGrab;
    bool _warnedNotFinite;

    static MarkerStatics S => Device.Current.Single<MarkerStatics>();

    /// <summary>The flag of each wind as this device has them.</summary>
    public static IReadOnlyList<FlagController?> _allOfUs => S.Flags;

    /// <summary>The flag of the local side's wind.</summary>
    public static FlagController? LocalFlag =>
        TableSide.LocalSide is var side and >= 0 ? S.Flags[WindColours.WindIndex(side, TableSide.One.EastSide)] : null;

    public int Wind => _wind;

    public bool IsHidden => Transform.Position.Y < 0;

    public bool IsSelected => _selected;

    /// <summary>Screen pixels of lift that keep the carried flag above what it stands on.</summary>
    static float ExtraUp => Device.Current.Screen.Height > 0 ? 2.5f / Device.Current.Screen.Height : 0;

    /// <summary>On the master: the flags of the winds that have none, parked below the table.</summary>
    public static void CreateAll()
    {
        // Like the wall and the dice, the flags need their template: a scene without it has no flags.
        if (!TableNetwork.Current.Templates.IsRegistered(TEMPLATE)) return;
        for (var wind = 0; wind < TableSide.NUM_SIDES; wind++)
            if (S.Flags[wind] is not { GameObject.IsDestroyed: false })
                TableNetwork.Current.Instantiate(TEMPLATE, _hiddenPos, Quaternion.Identity, wind);
    }

    /// <summary>
    /// A reload puts every flag away below the table: each device parks the flags it owns, and one it is
    /// carrying or taking over, and a carry ends. The owners' poses take the others there.
    /// </summary>
    public static void PutAway()
    {
        foreach (var flag in S.Flags)
            if (flag is { GameObject.IsDestroyed: false } && (flag.IsMine || flag._selected))
                flag.Park();
    }

    void Park()
    {
        _selected = false;
        Transform.Position = _hiddenPos;
        if (!IsMine) StartRoutine(HoldUntilOwned(_hiddenPos));
    }

    /// <summary>The flag template: a coloured pin that only the pointer's ray test can hit.</summary>
    public static GameObject Build()
    {
        var flag = new GameObject(TEMPLATE) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        flag.AddBehaviour<Renderable>().Size = FLAG_SIZE;
        flag.AddBehaviour<FlagController>();
        return flag;
    }

    /// <summary>Registers under the wind of its creation data; a flag of no wind, or of a wind that has one, stays hidden.</summary>
    protected override void Awake()
    {
        SyncPose = true;
        var wind = CreationData.Length > 0 && CreationData[0] is int w ? w : -1;
        if (!TableSide.IsSide(wind) || S.Flags[wind] is { GameObject.IsDestroyed: false })
        {
            Device.Log.Warning($"target flag {ViewId} for wind {wind}: no such wind or it has its flag; kept hidden");
            GameObject.SetActive(false);
            return;
        }
        _wind = wind;
        S.Flags[wind] = this;
        if (GameObject.GetBehaviour<Renderable>() is { } look) look.Tint = MarkerColours.Flag(wind);
        Globals.SetUpNetworkInterpolation(GameObject, true);
        Transform.LocalScale = FLAG_SCALE;
    }

    protected override void OnDestroy()
    {
        if (TableSide.IsSide(_wind) && S.Flags[_wind] == this) S.Flags[_wind] = null;
    }

    /// <summary>A press near the local player's flag where it stands takes it up.</summary>
    public static bool MouseButtonDownCapture(Vector3 hitPos, Vector3 rayDirection)
    {
        if (LocalFlag is not { } flag || flag.IsHidden) return false;
        if (Globals.DistanceFromHit(flag.Transform.Position, hitPos, rayDirection) > Globals.MaxHitDistance) return false;
        flag.Grab();
        return true;
    }

    /// <summary>A press on the parking spot, left on the local player's table edge, takes the flag out.</summary>
    public static bool MouseButtonDownLaunch(Vector3 hitPos)
    {
        if (LocalFlag is not { } flag || !IsParkingSpot(hitPos)) return false;
        flag.Grab();
        return true;
    }

    static bool IsParkingSpot(Vector3 point) =>
        TableSide.LocalSide >= 0 && Globals.GetCoordinateAlongTableEdge(point, TableSide.LocalSide) is < PARKING_LATERAL;

    void Grab()
    {
        _ownerAtGrab = OwnerActor;
        if (!IsMine) RequestOwnership();
        _selected = true;
        _timeSelected = 0;
        _origPos = Transform.Position;
        _isTouch = Device.Input.TouchCount > 0;
        _lastHit = null;
    }

    protected override void Update()
    {
        if (!_selected)
        {
            ParkIfNotFinite();
            return;
        }
        _timeSelected += Device.Clock.DeltaTime;
        if (!IsMine && OwnerActor != _ownerAtGrab)
        {
            // The service gave the flag to another player who grabbed it at the same moment: theirs it is.
            _selected = false;
            return;
        }
        var input = Device.Input;
        if (input.TouchCount > 1 && _timeSelected < Globals.MAX_DOUBLE_TOUCH_TIME)
        {
            _selected = false;
            Transform.Position = _origPos;
            StartRoutine(HoldUntilOwned(_origPos));
            return;
        }
        var pressGoesOn = _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
        if (!pressGoesOn)
        {
            Stop();
            return;
        }
        var pointer = TouchShifter.AdjustedTouchPosition(Globals.MousePosition, false);
        _lastHit = PointUnder(pointer);
        if (_lastHit is { } hit) Transform.Position = StandingPlace(hit) + new Vector3(0, ExtraUp, 0);
    }

    /// <summary>Where the flag stands over a point: a little above it, within the table's limits.</summary>
    static Vector3 StandingPlace(Vector3 hit) =>
        new(Math.Clamp(hit.X, -FLAG_OFF_TABLE, FLAG_OFF_TABLE), hit.Y + FLAG_CARRY_HEIGHT, Math.Clamp(hit.Z, -FLAG_OFF_TABLE, FLAG_OFF_TABLE));

    /// <summary>The point under the pointer on anything but the hidden hand tiles and what ignores rays.</summary>
    static Vector3? PointUnder(Vector3 screen)
    {
        if (Globals.myCamera is not { } camera) return null;
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var mask = ~((1 << Globals.HIDDEN_TILES_LAYER) | (1 << Physics.IGNORE_RAYCAST_LAYER));
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask) ? hit.Point : null;
    }

    /// <summary>The flag is let go: off the table, on the parking spot or over nothing it goes below the table; else it stands there.</summary>
    void Stop()
    {
        _selected = false;
        var hit = _lastHit;
        if (hit is not { } point || IsParkingSpot(point) || MathF.Max(MathF.Abs(point.X), MathF.Abs(point.Z)) > FLAG_OFF_TABLE)
        {
            Transform.Position = _hiddenPos;
        }
        else
        {
            // From the point, not from where the flag is: the old owner's pose may have pulled it this frame.
            Transform.Position = StandingPlace(point);
            ScreenAdjuster.BottomReady = false;
        }
        StartRoutine(HoldUntilOwned(Transform.Position));
    }

    /// <summary>
    /// Keeps the flag where it was let go until the service has handed it over, so the old owner's last pose
    /// does not pull it back; when the service gave it to another player, it follows their pose.
    /// </summary>
    IEnumerator HoldUntilOwned(Vector3 place)
    {
        var until = Device.Clock.Time + OWNERSHIP_WAIT_SECONDS;
        while (!IsMine && !_selected && OwnerActor == _ownerAtGrab && Device.Clock.Time < until - 1e-9)
        {
            Transform.Position = place;
            yield return Wait.Frame;
        }
        // The frame the flag is handed over, the old owner's pose may still have pulled it once.
        if (IsMine && !_selected) Transform.Position = place;
    }

    /// <summary>A pose from another device that is not a place on the table puts the flag away, with one warning.</summary>
    void ParkIfNotFinite()
    {
        var p = Transform.Position;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) return;
        if (!_warnedNotFinite) Device.Log.Warning($"target flag {_wind} was sent a position that is not a number: put away");
        _warnedNotFinite = true;
        Follower.Clear();
        Transform.Position = _hiddenPos;
    }
}
