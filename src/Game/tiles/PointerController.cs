using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// A side's pointer: a small coloured pin that rides on whatever that side's player holds. Every device
/// has one per side; the local side's pointer is <see cref="Active"/> and announces what it rides on,
/// and every device, the sender's too, puts the side's pointer there through the same handler.
/// </summary>
public sealed class PointerController : Behaviour
{
    public static readonly Vector3 HIDDEN_POS = new(0, -0.1f, 0);

    /// <summary>How far a pointer stands out from the corner of what it rides on.</summary>
    public const float CORNER_GAP = 0.0033f;

    public static readonly Vector3 POINTER_SIZE = new(0.005f, 0.014f, 0.005f);

    int _myTableSide;
    Renderable? _material;
    Transform? _object;
    Vector3 _offset;
    GameObject? _visibleObject;
    int[]? _extraViewIDs;

    static MarkerStatics S => Device.Current.Single<MarkerStatics>();

    /// <summary>The local side's pointer, once the pointers exist and the local player has a seat.</summary>
    public static PointerController? Active => S.ActivePointer;

    public static PointerController? OfSide(int side) => TableSide.IsSide(side) ? S.Pointers[side] : null;

    public int Side => _myTableSide;

    /// <summary>The object the pointer rides on, or none while it is parked below the table.</summary>
    public Transform? RiddenObject => _object;

    public IReadOnlyList<int> ExtraViewIds => _extraViewIDs ?? [];

    public Vector4 Colour => _material?.Tint ?? Vector4.One;

    /// <summary>Makes the pointer of every side that has none yet, parked below the table, coloured by wind.</summary>
    public static void CreatePointers()
    {
        var statics = S;
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            if (statics.Pointers[side] is { GameObject.IsDestroyed: false }) continue;
            var pointer = new GameObject("Pointer" + side) { Layer = Physics.IGNORE_RAYCAST_LAYER };
            pointer.Transform.Position = HIDDEN_POS;
            var look = pointer.AddBehaviour<Renderable>();
            look.Size = POINTER_SIZE;
            var controller = pointer.AddBehaviour<PointerController>();
            controller._myTableSide = side;
            controller._material = look;
            statics.Pointers[side] = controller;
        }
        UpdateColours();
    }

    /// <summary>Colours every pointer by its wind from the East side; the local side's pointer becomes the active one.</summary>
    public static void UpdateColours()
    {
        var statics = S;
        var east = TableSide.One.EastSide;
        statics.ColouredForEast = east;
        statics.ColouredForLocal = TableSide.LocalSide;
        statics.ActivePointer = null;
        foreach (var pointer in statics.Pointers)
            pointer?.UpdateColour(east);
    }

    void UpdateColour(int east)
    {
        if (_material != null) _material.Tint = MarkerColours.Pointer(WindColours.WindIndex(_myTableSide, east));
        if (_myTableSide == TableSide.LocalSide) S.ActivePointer = this;
    }

    /// <summary>
    /// Puts the local side's pointer on the corner of its side of what is shown (objectTransform: the tile
    /// or its shadow tile) and tells every device; gobjMain is the networked object that moves.
    /// </summary>
    public void Attach(Transform objectTransform, GameObject gobjMain, bool enableShadow, IReadOnlyList<GameObject>? gobjExtra = null)
    {
        if (gobjMain.GetBehaviour<NetworkedBehaviour>() is not { } main || PointerNetworking.One is not { } relay) return;
        var position = CornerOf(objectTransform, _myTableSide);
        var offset = position - gobjMain.Transform.Position;
        if (enableShadow && objectTransform != gobjMain.Transform)
        {
            SetUpShadow(objectTransform.GameObject, true);
            _visibleObject = objectTransform.GameObject;
        }
        var extras = (gobjExtra ?? []).Select(extra => extra.GetBehaviour<NetworkedBehaviour>()?.ViewId ?? 0).Where(id => id != 0).ToArray();
        relay.SendToAll(nameof(PointerNetworking.AttachPointerPlease), _myTableSide, main.ViewId, offset, enableShadow, extras);
    }

    /// <summary>Takes the local side's pointer off what it rides on, on every device.</summary>
    public void Detach()
    {
        if (_visibleObject != null)
        {
            SetUpShadow(_visibleObject, false);
            _visibleObject = null;
        }
        PointerNetworking.One?.SendToAll(nameof(PointerNetworking.DetachPointerPlease), _myTableSide);
    }

    /// <summary>Moves the local side's pointer onto what is now shown of the held object, its cast shadow on.</summary>
    public void MoveTo(Transform objectTransform, GameObject gobjMain)
    {
        Detach();
        Attach(objectTransform, gobjMain, true);
    }

    /// <summary>
    /// The top of the object's box, out at the corner that belongs to the side: two players holding one
    /// object show their pointers at different corners.
    /// </summary>
    public static Vector3 CornerOf(Transform objectTransform, int side)
    {
        var size = objectTransform.GameObject.GetBehaviour<Renderable>()?.Size ?? Vector3.Zero;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var toWorld = objectTransform.LocalToWorld;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f) * size;
            var world = Vector3.Transform(local, toWorld);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        var top = new Vector3((min.X + max.X) / 2, max.Y, (min.Z + max.Z) / 2);
        var hx = MathF.Abs(max.X - min.X) / 2 + CORNER_GAP;
        var hz = MathF.Abs(max.Z - min.Z) / 2 + CORNER_GAP;
        return top + side switch
        {
            1 => new Vector3(-hx, CORNER_GAP, hz),
            2 => new Vector3(-hx, CORNER_GAP, -hz),
            3 => new Vector3(hx, CORNER_GAP, -hz),
            _ => new Vector3(hx, CORNER_GAP, hz),
        };
    }

    /// <summary>On every device: the side's pointer rides on the networked object, smoothing its moves while it does when asked.</summary>
    public void AttachPlease(NetworkedBehaviour? view, Vector3 offset, bool enableShadow, IReadOnlyList<NetworkedBehaviour> extras)
    {
        LetGo();
        _offset = offset;
        _object = view?.Transform;
        _extraViewIDs = extras.Select(extra => extra.ViewId).ToArray();
        if (view != null) Ride(view.GameObject, enableShadow);
        foreach (var extra in extras) Ride(extra.GameObject, enableShadow);
        FollowObject();
    }

    /// <summary>On every device: the side's pointer goes back below the table.</summary>
    public void DetachPlease()
    {
        LetGo();
        Transform.Position = HIDDEN_POS;
    }

    static void Ride(GameObject gameObject, bool enableShadow)
    {
        Globals.SetUpNetworkInterpolation(gameObject, enableShadow);
        SetUpShadow(gameObject, enableShadow);
    }

    void LetGo()
    {
        if (_object is { GameObject.IsDestroyed: false } ridden) Ride(ridden.GameObject, false);
        foreach (var id in _extraViewIDs ?? [])
            if (TableNetwork.Current.Find(id) is { } extra)
                Ride(extra.GameObject, false);
        _object = null;
        _extraViewIDs = null;
    }

    /// <summary>Switches the object's cast shadow and remembers that a pointer wants it.</summary>
    public static void SetUpShadow(GameObject obj, bool turnOn)
    {
        if (obj.GetBehaviour<Renderable>() is { } look) look.CastsShadow = turnOn;
        if (turnOn) S.ActiveShadows.Add(obj);
        else S.ActiveShadows.Remove(obj);
    }

    /// <summary>A pointer switched the object's cast shadow on: others leave it alone.</summary>
    public static bool MustHaveShadow(GameObject obj) => S.ActiveShadows.Contains(obj);

    protected override void LateUpdate()
    {
        var statics = S;
        if (statics.ColouredForEast != TableSide.One.EastSide || statics.ColouredForLocal != TableSide.LocalSide) UpdateColours();
        FollowObject();
    }

    void FollowObject()
    {
        if (_object == null) return;
        if (_object.GameObject.IsDestroyed)
        {
            DetachPlease();
            return;
        }
        Transform.Position = _object.Position + _offset;
    }

    protected override void OnDestroy()
    {
        var statics = S;
        if (TableSide.IsSide(_myTableSide) && statics.Pointers[_myTableSide] == this) statics.Pointers[_myTableSide] = null;
        if (statics.ActivePointer == this) statics.ActivePointer = null;
    }
}
