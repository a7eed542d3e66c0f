using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// One physical tile on the table: a networked object made from the template of its face, on every
/// device. Its index is its identity for the whole game; its tag is where it lies. A tile in the local
/// player's hand hides from the local camera and shows a local shadow copy tilted towards the player.
/// </summary>
public sealed partial class TileController : NetworkedBehaviour
{
    /// <summary>Ends the name of an object made from a template.</summary>
    public const string CLONE_SUFFIX = "(Clone)";

    /// <summary>The tile's own object, set on its first frame.</summary>
    public GameObject? tile;

    int myIdx = -1;
    bool _isSideways;
    bool _isJoined;
    bool _blockShiftStack;
    readonly TravelToPosition _travelToWall = new();

    public int Idx => myIdx;
    public bool IsSidewaysTile => _isSideways;
    public bool IsJoined => _isJoined;
    public bool IsShiftStackBlocked => _blockShiftStack;
    public TravelToPosition TravelToWall => _travelToWall;

    /// <summary>The two-digit code of the tile's face.</summary>
    public int TileCode => TileFaceRules.TileCode(GameObject.Name);

    public Renderable? Look => GameObject.GetBehaviour<Renderable>();

    /// <summary>The tile lies in the local player's hand.</summary>
    public bool IsInLocalHand => TableSide.LocalSide >= 0 && GameObject.Tag == TableSide.LocalTag + GameController.HAND_SUFFIX;

    /// <summary>
    /// Runs when the object comes into being on a device, from the creation data: tile index, name,
    /// scale, tag, whether it is restored, and its snapshot record. Values of the wrong kind read as none.
    /// A tile the table refuses (an index outside the set, or taken) stays out of the table and the snapshot, hidden.
    /// </summary>
    protected override void Awake()
    {
        GameObject.Layer = Globals.ALL_TILES_LAYER;
        SyncPose = true;
        var data = CreationData;
        myIdx = data.Length > 0 && data[0] is int index ? index : -1;
        var name = data.Length > 1 && data[1] is string text ? text : TemplateName;
        var scale = data.Length > 2 && data[2] is float s && float.IsFinite(s) ? s : 0;
        var tag = data.Length > 3 ? data[3] as string : null;
        var isReload = data.Length > 4 && data[4] is true;
        var record = data.Length > 5 ? data[5] as string : null;

        var table = GameController.OneOrNull;
        if (table == null)
        {
            Device.Log.Warning($"tile {myIdx} ({name}) made outside the table; not registered");
            return;
        }
        if (!table.registerTileControl(GameObject, myIdx, isReload))
        {
            GameObject.SetActive(false);
            return;
        }
        ReloadManager.One.AddNetworkedObject(GameObject);
        ReloadManager.One.Current.AddTile(myIdx, name);
        if (isReload) table.ReloadTileDataFrom(ReloadManager.ExtraData.FromString(record), myIdx);
        // A tile of a new wall lies in its slot on every device, before any pose of it has come: what later
        // moves it along the wall starts from there, not from a pose still being followed here.
        else if (string.IsNullOrEmpty(tag)) RememberPlacement(table.wallIdxToPosition(myIdx), table.wallIdxToRotation(myIdx), GameController.WALL_SCALE);
        if (scale > 0) Transform.LocalScale = scale;
        if (!string.IsNullOrEmpty(tag))
        {
            GameObject.Tag = tag;
            if (IsInLocalHand) AddLayerPlease();
        }
        SaveTileData();
    }

    /// <summary>The template's name: the object's name without the copy suffix.</summary>
    string TemplateName => GameObject.Name.EndsWith(CLONE_SUFFIX, StringComparison.Ordinal)
        ? GameObject.Name[..^CLONE_SUFFIX.Length]
        : GameObject.Name;

    protected override void Start()
    {
        _blockShiftStack = false;
        selectedForKongBoxing = false;
        _selectedForResetShiftedStack = false;
        _selectedForDora = false;
        tile = GameObject;
        setUpTextures();
        setUpAnimals();
        if (IsInLocalHand) ensureOwnership();
        // The pose is only known from here on: the network places a new object after it wakes.
        SaveTileData();
    }

    protected override void Update()
    {
        var deltaSeconds = Device.Clock.DeltaTime;
        UpdateReminder(deltaSeconds);
        UpdateCemeteryScaling(deltaSeconds);
        _travelToWall.Update(deltaSeconds);
        UpdateDrag();
        UpdateKongBoxing();
        UpdateClickOnly();
    }

    /// <summary>Asks for the tile's networked object unless this device holds it already; the service confirms later.</summary>
    public void ensureOwnership()
    {
        if (!IsMine) RequestOwnership();
    }

    /// <summary>Records the tile's pose and tag in the current game snapshot.</summary>
    public void SaveTileData()
    {
        ReloadManager.One.Current.UpdateTile(myIdx, Transform, GameObject.Tag);
    }

    /// <summary>Records where the tile is going to lie, before its owner has moved it there.</summary>
    public void SaveTilePlacement(System.Numerics.Vector3 position, System.Numerics.Vector3 euler, float scale)
    {
        RememberPlacement(position, euler, scale);
        ReloadManager.One.Current.UpdateTilePlacement(myIdx, position, euler, scale);
    }

    /// <summary>The tile's own part of its snapshot record, after the table's tracking part: sideways, then joined.</summary>
    public void SaveTileDataTo(ReloadManager.ExtraData data)
    {
        data.SaveBool(_isSideways);
        data.SaveBool(_isJoined);
    }

    public void RestoreTileDataFrom(ReloadManager.ExtraData data) => (_isSideways, _isJoined) = ReadTileData(data);

    /// <summary>The tile's own part of a record, as <see cref="SaveTileDataTo"/> wrote it.</summary>
    public static (bool Sideways, bool Joined) ReadTileData(ReloadManager.ExtraData data) => (data.RestoreBool(false), data.RestoreBool(false));
}
