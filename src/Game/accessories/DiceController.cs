using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// One die: a networked object made by the master, seen on every device. The player who presses the
/// dice corner grabs every die lying there and owns them while dragging; a drag ends in a corner, which
/// makes that corner's seat East, and a tap rolls them. The roll's faces are drawn once by the roller
/// and sent; the tumbling on the way there is the roller's alone and reaches the others as poses.
/// Where a die rests is set by the latest move or roll by (server timestamp, side) on every device.
/// </summary>
public sealed partial class DiceController : NetworkedBehaviour
{
    public const string TAG = "Dice";
    public const string TEMPLATE_PREFIX = "Dice";
    public const string CLONE_SUFFIX = "(Clone)";
    public const string ROLL_CLIP = "dice-roll";

    /// <summary>The six faces in a row, one to six; the die's mesh puts one on +y, six on −y, two and five on ±z, three and four on ±x.</summary>
    public const string TEXTURE = "Dice";
    public const int NUM_DICE = 3;

    /// <summary>Side length of a die.</summary>
    public const float SIZE = 0.02f;

    const float FOLLOW_STEP_SECONDS = 0.01f;
    const float LIFT_HEIGHT = 0.043f;

    public bool selected;
    public GameObject? windIndicator;
    bool _isMain;
    Vector3 origMousePosition;
    bool _isTouch;
    Vector3 saveMousePosition;
    Vector3 myOrigPos;
    Vector3 hitOrigPos;
    int origDiceArea;
    bool followingTheMouse;
    float _timeFollowing;
    bool _restored;

    // The agreed resting pose. Its place is set by the latest move or roll, its turn by the latest roll
    // alone, each by (server timestamp, side), so a move and a roll that cross agree in either order.
    Vector3 _restPosition;
    Vector3 _restEuler;
    readonly LatestEvent _placeEvent = new();
    readonly LatestEvent _turnEvent = new();

    public int MyIdx { get; private set; }
    public bool IsMain => _isMain;
    public bool IsRolling => _roll.Rolling;

    /// <summary>Where every device agrees the die rests, and its Euler angles there: the die's part of the snapshot.</summary>
    public Vector3 RestPosition => _restPosition;
    public Vector3 RestEuler => _restEuler;

    readonly DiceRoll _roll = new();

    static DiceSet Dice => DiceSet.One;

    public static IReadOnlyList<DiceController> AllDice => Dice.AllDice;
    public static Vector3 MiddlePosition => Dice.MiddlePosition;

    /// <summary>The ray's first hit is one of the dice in play.</summary>
    public static bool IsCertainHit(RaycastHit hit) => AllDice.Any(die => hit.Collider?.GameObject == die.GameObject);

    /// <summary>How far the middle of the dice lies from the pointer's ray; 100 without dice.</summary>
    public static float DistanceFromHit(Vector3 hitPoint, Vector3 rayDirection) =>
        AllDice.Count == 0 ? TilePressChoice.NONE : Globals.DistanceFromHit(MiddlePosition, hitPoint, rayDirection);

    /// <summary>Offers a press to every die in play (all of them: a press in the corner grabs every die there).</summary>
    public static bool CheckForDiceHit(Vector3 mousePosition)
    {
        var grabbed = false;
        foreach (var die in AllDice.ToList())
            grabbed |= die.CheckForDiceHitPlease(mousePosition);
        if (grabbed) Dice.MainDie?.SendToAll(nameof(ReserveDice), TableSide.LocalSide, Dice.StampOfThisFrame());
        return grabbed;
    }

    /// <summary>Puts every die in its place for the dice count in effect: the third die hides while it is not in play.</summary>
    public static void UpdateNumberOfDice()
    {
        var mainArea = Dice.MainDie?.currentDiceArea();
        foreach (var die in Dice.AllMade)
        {
            var place = HIDDEN_POSITION;
            if ((die.MyIdx != 2 || Globals.Dice3) && mainArea is { } area) place = RestingPosition(area, die.MyIdx, Globals.Dice3);
            die.myOrigPos = place;
            if (die.IsMine) die.Transform.Position = place;
            die.RecordRest(place, die._restEuler);
        }
    }

    /// <summary>The corner this die rests in, by the agreed resting place; 0 when it rests in none.</summary>
    public int currentDiceArea() => getDiceArea(_restPosition) ?? 0;

    protected override void Awake()
    {
        GameObject.Layer = Globals.ALL_TILES_LAYER;
        GameObject.Tag = TAG;
        SyncPose = true;
        windIndicator = GameObject.FindWithTag(WindIndicator.TAG);
        MyIdx = GetDiceIdx(GameObject.Name);
        _isMain = MyIdx == 0;
        if (_isMain) TableSide.One.EastSide = 0;
        Dice.Register(this);
        GameController.OneOrNull?.registerDiceControl(this);
        ReloadManager.One.AddNetworkedObject(GameObject);
        if (_isMain) Network.PlayerLeft += LetGoForPlayerWhoLeft;
        var data = CreationData;
        var reloadingActor = data.Length > 0 && data[0] is int actor ? actor : -1;
        _restored = reloadingActor >= 0;
    }

    /// <summary>The pose is known from here on: the network places a new object after it wakes.</summary>
    protected override void Start()
    {
        myOrigPos = Transform.Position;
        RecordRest(Transform.Position, Transform.EulerAngles);
        if (!_isMain || !_restored) return;
        windIndicator?.GetBehaviour<WindIndicator>()?.ForgetMoves();
        WindIndicator.rotateWindIndicatorPlease(getDiceArea(Transform.Position) ?? 0);
    }

    protected override void OnDestroy()
    {
        if (_isMain) Network.PlayerLeft -= LetGoForPlayerWhoLeft;
        Dice.Forget(this);
        GameController.OneOrNull?.unregisterDiceControl(this);
        ReloadManager.One.RemoveNetworkedObject(GameObject);
    }

    /// <summary>A player who left mid-drag never lets go: every device lets go for them when the room says they left, after their last message.</summary>
    void LetGoForPlayerWhoLeft(Rooms.Client.RoomPlayer player)
    {
        var side = TableSide.One.GetSideOfActor(player.Actor);
        if (side >= 0) Dice.ReleasePlease(side);
    }

    /// <summary>Grabs this die when the press lands in the corner the die lies in.</summary>
    public bool CheckForDiceHitPlease(Vector3 mousePosition)
    {
        if (Globals.GetHitPositionIgnoringTiles(mousePosition) is not { } hit) return false;
        var area = getDiceArea(hit);
        if (area == null || getDiceArea(Transform.Position) != area) return false;
        if (!IsMine) RequestOwnership();
        selected = true;
        origMousePosition = mousePosition;
        _isTouch = Device.Input.TouchCount > 0;
        myOrigPos = Transform.Position;
        hitOrigPos = hit;
        origDiceArea = area.Value;
        return true;
    }

    protected override void Update()
    {
        if (followingTheMouse) _timeFollowing += Device.Clock.DeltaTime;
        var input = Device.Input;
        var cancelled = input.TouchCount > 1 && _timeFollowing < Globals.MAX_DOUBLE_TOUCH_TIME;
        if (selected && Dice.Holder != TableSide.LocalSide && Dice.Holder >= 0) LoseGrab();
        else if (selected && (cancelled || !PressGoesOn(input))) EndGrab(cancelled);
        if (selected)
        {
            // The local hand moves the die while it is held; the last owner's poses do not pull it back.
            if (!IsMine) Follower.Clear();
            KeepAskingForDice();
            if (!followingTheMouse)
            {
                followingTheMouse = true;
                _timeFollowing = 0;
                StartRoutine(follow());
            }
        }
        if (_roll.Rolling) keepRolling();
    }

    bool PressGoesOn(Input input) => _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);

    int _ownerWhenAsked = int.MinValue;

    /// <summary>The holder keeps asking for the die while another player owns it, so the winner of a simultaneous grab ends up owning it.</summary>
    void KeepAskingForDice()
    {
        if (IsMine || OwnerActor == _ownerWhenAsked) return;
        _ownerWhenAsked = OwnerActor;
        RequestOwnership();
    }

    /// <summary>Another player grabbed the dice first: this device lets go without moving or rolling them.</summary>
    void LoseGrab()
    {
        selected = false;
        Transform.Position = myOrigPos;
        if (_isMain) SendToAll(nameof(ReleaseDice), TableSide.LocalSide);
    }

    void EndGrab(bool cancelled)
    {
        selected = false;
        _ownerWhenAsked = int.MinValue;
        var side = TableSide.LocalSide;
        var timestamp = Dice.StampOfThisFrame();
        if (cancelled || !Globals.isClick(origMousePosition, Globals.MousePosition, _isTouch))
        {
            SendMoveTo(cancelled ? origDiceArea : getTargetDiceArea(MiddlePosition) ?? origDiceArea, timestamp, side);
        }
        else
        {
            if (_isMain && Globals.DiceSound) SendToAll(nameof(rollDice));
            startRolling();
        }
        if (_isMain) SendToAll(nameof(ReleaseDice), side);
    }

    /// <summary>Puts the die in a corner, which makes that corner's seat East, ordered as every move is.</summary>
    void SendMoveTo(int area, int timestamp, int side)
    {
        var anchor = GetDiceAnchor(area);
        SendToAll(nameof(moveDice), 0, anchor.X, anchor.Y, anchor.Z, timestamp, side);
        SendToAll(nameof(rotateWindIndicator), area, timestamp, side);
    }

    /// <summary>Moves every die in play to a corner as the local player, as a drag there would.</summary>
    public static void MoveAllTo(int area)
    {
        var timestamp = Dice.StampOfThisFrame();
        foreach (var die in AllDice) die.SendMoveTo(area, timestamp, TableSide.LocalSide);
    }

    /// <summary>Moves the die under the pointer, lifting it as it leaves its place, while it is held.</summary>
    IEnumerator follow()
    {
        while (selected)
        {
            var pointer = Globals.MousePosition;
            if (pointer != saveMousePosition && Globals.GetHitPositionIgnoringTiles(pointer) is { } hit)
            {
                saveMousePosition = pointer;
                var displacement = hit - hitOrigPos;
                var place = myOrigPos + displacement;
                var lift = Math.Clamp(displacement.Length() / LIFT_HEIGHT, 0, 1);
                place.Y = myOrigPos.Y + (LIFT_HEIGHT - myOrigPos.Y) * lift;
                Transform.Position = place;
            }
            yield return Wait.Seconds(FOLLOW_STEP_SECONDS);
        }
        followingTheMouse = false;
    }

    /// <summary>Draws this die's face-up orientation and starts tumbling towards it.</summary>
    void startRolling()
    {
        Transform.Position = myOrigPos;
        _roll.Start(Transform.Rotation, DiceRoll.RandomOrientation(Device.Random));
    }

    void keepRolling()
    {
        var (rotation, finished) = _roll.Advance(Device.Clock.DeltaTime);
        Transform.Rotation = rotation;
        if (!finished) return;
        var table = GameController.OneOrNull;
        if (table != null && table.AreAllTilesInWall) table.AreWallCountLabelsShown = true;
        Transform.Position = myOrigPos;
        SendToAll(nameof(updateDiceRotation), Engine.Transform.EulerFromRotation(rotation), myOrigPos,
            Dice.StampOfThisFrame(), TableSide.LocalSide);
    }

    /// <summary>A side grabs the dice for itself; of two grabs at once the earlier holds them on every device.</summary>
    [TableMessage]
    public void ReserveDice(int side, int timestamp)
    {
        if (IsSenderSide(side)) Dice.HoldPlease(side, timestamp);
    }

    [TableMessage]
    public void ReleaseDice(int side)
    {
        if (IsSenderSide(side)) Dice.ReleasePlease(side);
    }

    /// <summary>Puts the die at its place in the corner of the anchor, unless a later move or roll has already placed it.</summary>
    [TableMessage]
    public void moveDice(int view, float x, float y, float z, int timestamp, int side)
    {
        var anchor = new Vector3(x, y, z);
        if (!IsSenderSide(side)) return;
        if (getDiceArea(anchor) is not { } area)
        {
            Device.Log.Warning($"moveDice to ({x}, {y}, {z}) lies in no dice corner; dropped");
            return;
        }
        if (!_placeEvent.Take(timestamp, side)) return;
        var place = GetDiceAnchor(area) + GetDiceOffset(area, MyIdx);
        myOrigPos = place;
        if (!_roll.Rolling) Transform.Position = place;
        RecordRest(place, _restEuler);
    }

    [TableMessage]
    public void rotateWindIndicator(int tableSide, int timestamp, int side)
    {
        if (!IsSenderSide(side)) return;
        if (!TableSide.IsSide(tableSide))
        {
            Device.Log.Warning($"rotateWindIndicator to side {tableSide}; dropped");
            return;
        }
        var indicator = windIndicator?.GetBehaviour<WindIndicator>();
        if (indicator != null && !indicator.TakeMove(timestamp, side)) return;
        WindIndicator.rotateWindIndicatorPlease(tableSide);
    }

    [TableMessage]
    public void rollDice()
    {
        if (Globals.EffectVolume != 0) Device.Audio.Play(ROLL_CLIP, Globals.EffectVolume / 100f);
    }

    /// <summary>The roll's end: every device, the roller too, sets the die there unless a later move or roll came first.</summary>
    [TableMessage]
    public void updateDiceRotation(Vector3 newEuler, Vector3 origPos, int timestamp, int side)
    {
        if (!IsSenderSide(side)) return;
        if (getDiceArea(origPos) == null && origPos != HIDDEN_POSITION)
        {
            Device.Log.Warning($"updateDiceRotation at ({origPos.X}, {origPos.Y}, {origPos.Z}) lies in no dice corner; dropped");
            return;
        }
        var placed = _placeEvent.Take(timestamp, side);
        var turned = _turnEvent.Take(timestamp, side);
        if (!placed && !turned) return;
        _roll.Stop();
        if (placed)
        {
            myOrigPos = origPos;
            Transform.Position = origPos;
        }
        if (turned) Transform.Rotation = Engine.Transform.RotationFromEuler(newEuler);
        RecordRest(placed ? origPos : _restPosition, turned ? newEuler : _restEuler);
    }

    /// <summary>The one place where the die's resting pose changes; the snapshot's record of the die follows it.</summary>
    void RecordRest(Vector3 position, Vector3 euler)
    {
        _restPosition = position;
        _restEuler = euler;
        ReloadManager.One.Current.UpdateDice(MyIdx, position, euler);
    }
}
