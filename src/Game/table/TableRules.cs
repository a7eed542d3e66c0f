using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game;

/// <summary>
/// What a person at a seat can do through the table, asked by the handlers of the table's messages and by
/// the network before it takes an ownership change. A modified app can send any message for its own seat;
/// the table takes from it only what the seat's player could have done with the pointer: tiles they may
/// pick up, put where a drop can put them, seats moved between hands, a reload's pieces from the device
/// running it, a wall's settings from the device building it. Every fact asked is kept by messages the
/// server orders, so every device refuses alike; each refusal is one warning and changes nothing.
/// </summary>
public sealed class TableRules : ITableRules
{
    /// <summary>
    /// How far a message's own timestamp may lie ahead of the server's stamp: the sender's estimate of the
    /// server clock is off by at most half a round trip. A discard stamped far ahead would stay the latest of
    /// its pile for good.
    /// </summary>
    public const int MAX_STAMP_AHEAD_MS = 5_000;

    /// <summary>How far behind: the way to the server, however slow, and a frame or two.</summary>
    public const int MAX_STAMP_BEHIND_MS = 60_000;

    /// <summary>How long, by the server's stamps, a tile taken up for the wall waits for its addition: the app sends both in one frame.</summary>
    public const int LIFT_MS = 2_000;

    readonly ITableFacts _facts;
    readonly Log _log;

    /// <summary>The tile each sender's removal took up, with the server's stamp of it, waiting for the same sender's addition.</summary>
    readonly Dictionary<int, (int TileIdx, int Stamp)> _lifts = new();

    int _restorer = -1;
    readonly HashSet<RestorePart> _restored = new();
    int _wallBuilder = -1;
    readonly HashSet<WallPart> _wallParts = new();

    /// <summary>Ownership refusals already logged: a drag asks every frame until the server answers, so one refusal stands for its repeats.</summary>
    readonly HashSet<(int TileIdx, int Actor)> _ownershipRefusals = new();

    public TableRules(ITableFacts facts, Log log)
    {
        _facts = facts;
        _log = log;
    }

    /// <summary>The pieces of a new wall that only its builder sends, each once.</summary>
    public enum WallPart
    {
        Settings,
        SuitOrders,
    }

    // ---- tiles

    /// <summary>A grab: of a tile on the table, named on its own object, that does not lie in another player's hand or melds.</summary>
    public bool MayReserve(MessageInfo m, NetworkedBehaviour tile, int tileIdx)
    {
        if (!_facts.InRoom) return true;
        if (!IsTableTile(m, tile, out var own)) return false;
        if (own != tileIdx) return Refuse(m, $"it names tile {tileIdx} on tile {own}");
        if (!IsSeated(m, out var side)) return false;
        var place = Place.Of(_facts.TagOf(own));
        return !place.IsPrivate || place.Side == side || Refuse(m, $"tile {own} lies in {place}");
    }

    /// <summary>A let-go names its own tile; it changes nothing but the sender's own hold.</summary>
    public bool MayRelease(MessageInfo m, NetworkedBehaviour tile, int tileIdx)
    {
        if (!_facts.InRoom) return true;
        if (!IsTableTile(m, tile, out var own)) return false;
        return own == tileIdx || Refuse(m, $"it names tile {tileIdx} on tile {own}");
    }

    /// <summary>A drop (<c>updateTagMsg</c>): the sender may take the tile from where it lies and put it at the new place.</summary>
    public bool MayMove(MessageInfo m, NetworkedBehaviour tile, string newTag) =>
        !_facts.InRoom || (MayTake(m, tile, out var side, out _) && MayPut(m, side, newTag));

    /// <summary>
    /// The first half of a drop on the wall (<c>removeTagMsg</c>): the sender takes the tile up, and nobody
    /// else may move it until the sender's addition, which comes at once; a sender holds one such tile.
    /// </summary>
    public bool MayLift(MessageInfo m, NetworkedBehaviour tile)
    {
        if (!_facts.InRoom) return true;
        if (!MayTake(m, tile, out _, out var tileIdx)) return false;
        _lifts[m.SenderActor] = (tileIdx, m.ServerTimestamp);
        return true;
    }

    /// <summary>The second half (<c>addTagMsg</c>): the tile the same sender has just taken up, so it leaves its place once and arrives once.</summary>
    public bool MayLay(MessageInfo m, NetworkedBehaviour tile, string newTag)
    {
        if (!_facts.InRoom) return true;
        if (!IsTableTile(m, tile, out var tileIdx) || !IsSeated(m, out var side)) return false;
        if (!_lifts.TryGetValue(m.SenderActor, out var lift) || lift.TileIdx != tileIdx || !IsRecent(m, lift.Stamp))
            return Refuse(m, $"tile {tileIdx} was not taken up by the sender");
        if (!MayPut(m, side, newTag)) return false;
        _lifts.Remove(m.SenderActor);
        return true;
    }

    /// <summary>A turn of a tile away from the wall, which only a tile the sender may pick up gets; at the wall the handler itself passes.</summary>
    public bool MayFlip(MessageInfo m, NetworkedBehaviour tile)
    {
        if (!_facts.InRoom) return true;
        if (!IsTableTile(m, tile, out var tileIdx)) return false;
        return Place.Of(_facts.TagOf(tileIdx)).Kind == PlaceKind.Wall || MayTake(m, tile, out _, out _);
    }

    /// <summary>A placement that follows the sender's own move of the tile there: the tile lies at that place and nobody else holds it.</summary>
    public bool MayPlace(MessageInfo m, NetworkedBehaviour tile, string expectedTag)
    {
        if (!_facts.InRoom) return true;
        if (!IsTableTile(m, tile, out var tileIdx) || !IsSeated(m, out var side)) return false;
        var tag = _facts.TagOf(tileIdx);
        if (tag != expectedTag) return Refuse(m, $"tile {tileIdx} lies in {Place.Of(tag)}, not in {Place.Of(expectedTag)}");
        return IsNotHeldByOthers(m, tileIdx, side);
    }

    /// <summary>A lay-out of a hand or a meld row: the sender's own, naming no tile but the message's own to turn up.</summary>
    public bool MayLayOut(MessageInfo m, NetworkedBehaviour tile, int side, int tileToTurn)
    {
        if (!_facts.InRoom) return true;
        if (!IsTableTile(m, tile, out var tileIdx) || !IsSeated(m, out var senderSide)) return false;
        if (side != senderSide) return Refuse(m, $"it lays out side {side}'s tiles");
        return IsOwnOrNone(m, tileIdx, tileToTurn);
    }

    /// <summary>A lay-out of the discard piles, after a drop on one: any seated player's, naming no tile but the message's own.</summary>
    public bool MayLayOutPiles(MessageInfo m, NetworkedBehaviour tile, int tileToTurn, int tileToLaySideways)
    {
        if (!_facts.InRoom) return true;
        return IsTableTile(m, tile, out var tileIdx) && IsSeated(m, out _) && IsOwnOrNone(m, tileIdx, tileToTurn) &&
               IsOwnOrNone(m, tileIdx, tileToLaySideways);
    }

    /// <summary>What any player at the table may do (a click or push at the wall, a new game): the sender is seated.</summary>
    public bool MayPlay(MessageInfo m) => !_facts.InRoom || IsSeated(m, out _);

    /// <summary>A timestamp a message carries for ordering: near the server's stamp of it, so no event is put ahead of or behind the others for good.</summary>
    public bool IsTimely(MessageInfo m, int timestamp)
    {
        if (!_facts.InRoom) return true;
        var ahead = (long)unchecked(timestamp - m.ServerTimestamp);
        return ahead is >= -MAX_STAMP_BEHIND_MS and <= MAX_STAMP_AHEAD_MS ||
               Refuse(m, $"its timestamp lies {ahead} ms from the server's");
    }

    /// <summary>A new wall or a reload forgets where the tiles were taken up.</summary>
    public void ForgetTiles()
    {
        _lifts.Clear();
        _ownershipRefusals.Clear();
    }

    // ---- ownership

    /// <summary>
    /// A tile in a hand or a meld row is its player's; the master may hold one of a seat that is empty or
    /// whose player is away, since it moves their tiles. Another tile may be held by any seated player
    /// unless another side holds it in a drag.
    /// </summary>
    public bool MayOwn(NetworkedBehaviour view, int actor)
    {
        if (!_facts.InRoom) return true;
        var tileIdx = _facts.TileIndexOf(view);
        if (tileIdx < 0) return true;
        var side = _facts.SideOfActor(actor);
        var place = Place.Of(_facts.TagOf(tileIdx));
        string? why = null;
        if (side < 0) why = "the actor has no seat";
        else if (place.IsPrivate && place.Side != side)
        {
            if (actor != _facts.MasterActor || !_facts.IsSeatAway(place.Side)) why = $"it lies in {place}";
        }
        else if (!(place.Kind == PlaceKind.Hand && place.Side == side) && _facts.HolderOf(tileIdx) is var holder and >= 0 && holder != side)
        {
            why = $"side {holder} holds it";
        }
        if (why == null)
        {
            _ownershipRefusals.RemoveWhere(refusal => refusal.TileIdx == tileIdx);
            return true;
        }
        if (_ownershipRefusals.Add((tileIdx, actor))) _log.Warning($"ownership of tile {tileIdx} for actor {actor} (side {side}) refused: {why}");
        return false;
    }

    // ---- restore

    /// <summary>A reload's reset, the first in the server's order: its sender now sends the table's pieces.</summary>
    public void RestoreBegins(int actor)
    {
        _restorer = actor;
        _restored.Clear();
        ForgetTiles();
    }

    /// <summary>The actor whose reload the table is taking, −1 before any.</summary>
    public int Restorer => _restorer;

    public bool MayRestore(MessageInfo m, RestorePart part)
    {
        if (!_facts.InRoom) return true;
        if (m.SenderActor != _restorer) return Refuse(m, "the sender is not reloading the table");
        return _restored.Add(part) || Refuse(m, $"the reload's {part} came already");
    }

    // ---- walls

    /// <summary>A new wall: the device that builds it sends its settings and suit orders, once each.</summary>
    public void WallBegins(int actor)
    {
        _wallBuilder = actor;
        _wallParts.Clear();
        ForgetTiles();
    }

    public bool MayBuildWall(MessageInfo m, WallPart part)
    {
        if (!_facts.InRoom) return true;
        if (m.SenderActor != _wallBuilder) return Refuse(m, "the sender is not building the wall");
        return _wallParts.Add(part) || Refuse(m, $"the wall's {part} came already");
    }

    // ---- seats

    /// <summary>Seats move only between hands: while a hand is shown, or every tile is in the wall.</summary>
    public bool IsBetweenHands
    {
        get
        {
            for (var side = 0; side < TableSide.NUM_SIDES; side++)
                if (_facts.IsHandRevealed(side)) return true;
            return _facts.NumWallTiles >= _facts.NumTiles;
        }
    }

    public bool MaySwapSeats(MessageInfo m) => !_facts.InRoom || IsBetweenHands || Refuse(m, "seats move only between hands");

    // ---- refusals

    /// <summary>One warning that names the message, its stamped sender and the reason; the message is not applied.</summary>
    public bool Refuse(MessageInfo m, string why)
    {
        _log.Warning($"table message {m.Message} from actor {m.SenderActor} (side {_facts.SideOfActor(m.SenderActor)}) refused: {why}");
        return false;
    }

    bool MayTake(MessageInfo m, NetworkedBehaviour tile, out int side, out int tileIdx)
    {
        side = -1;
        if (!IsTableTile(m, tile, out tileIdx) || !IsSeated(m, out side)) return false;
        foreach (var (lifter, lift) in _lifts)
            if (lift.TileIdx == tileIdx && lifter != m.SenderActor && IsRecent(m, lift.Stamp))
                return Refuse(m, $"tile {tileIdx} is on its way back to the wall");
        if (!IsNotHeldByOthers(m, tileIdx, side)) return false;
        var place = Place.Of(_facts.TagOf(tileIdx));
        var available = place.Kind switch
        {
            PlaceKind.Wall => _facts.IsAvailableAtWall(tileIdx),
            PlaceKind.Counter => true,
            PlaceKind.Hand or PlaceKind.Exposed => place.Side == side,
            PlaceKind.Cemetery => _facts.IsLastInAPile(tileIdx) || (_facts.DiscardsAsCounters && _facts.IsHandRevealed(side)),
            _ => false,
        };
        return available || Refuse(m, $"tile {tileIdx} in {place} is not the sender's to take");
    }

    bool MayPut(MessageInfo m, int side, string newTag)
    {
        var place = Place.Of(newTag);
        var fits = place.Kind switch
        {
            PlaceKind.Wall or PlaceKind.Counter or PlaceKind.Cemetery => true,
            PlaceKind.Hand or PlaceKind.Exposed => place.Side == side,
            _ => false,
        };
        return fits || Refuse(m, $"a drop cannot put a tile in {place}");
    }

    static bool IsRecent(MessageInfo m, int stamp) => (long)unchecked(m.ServerTimestamp - stamp) is >= 0 and < LIFT_MS;

    bool IsNotHeldByOthers(MessageInfo m, int tileIdx, int side) =>
        _facts.HolderOf(tileIdx) is not (>= 0 and var holder) || holder == side || Refuse(m, $"side {holder} holds tile {tileIdx}");

    bool IsTableTile(MessageInfo m, NetworkedBehaviour tile, out int tileIdx)
    {
        tileIdx = _facts.TileIndexOf(tile);
        return tileIdx >= 0 || Refuse(m, $"object {tile.ViewId} is no tile of this table");
    }

    bool IsSeated(MessageInfo m, out int side)
    {
        side = _facts.SideOfActor(m.SenderActor);
        return side >= 0 || Refuse(m, "the sender has no seat");
    }

    bool IsOwnOrNone(MessageInfo m, int tileIdx, int named) =>
        named == -1 || named == tileIdx || Refuse(m, $"it names tile {named} on tile {tileIdx}");

    enum PlaceKind
    {
        Unknown,
        Wall,
        Counter,
        Hand,
        Exposed,
        Cemetery,
    }

    /// <summary>A tag read as a place: its kind and, for a seat's place, the seat.</summary>
    readonly record struct Place(PlaceKind Kind, int Side, string Tag)
    {
        /// <summary>A hand or a meld row: its player's alone.</summary>
        public bool IsPrivate => Kind is PlaceKind.Hand or PlaceKind.Exposed;

        public static Place Of(string? tag)
        {
            if (tag == GameController.WALL_TAG) return new Place(PlaceKind.Wall, -1, tag);
            if (tag == GameController.COUNTER_TAG) return new Place(PlaceKind.Counter, -1, tag);
            var side = TableSide.GetSideOfTag(tag);
            if (side < 0) return new Place(PlaceKind.Unknown, -1, tag ?? "no place");
            var kind = tag![7..] switch
            {
                GameController.HAND_SUFFIX => PlaceKind.Hand,
                GameController.EXPOSED_SUFFIX => PlaceKind.Exposed,
                GameController.CEMETERY_SUFFIX => PlaceKind.Cemetery,
                _ => PlaceKind.Unknown,
            };
            return new Place(kind, side, tag);
        }

        public override string ToString() => Tag;
    }
}
