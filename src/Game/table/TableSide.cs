using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game;

/// <summary>
/// The four seats: which player sits on which side, the side's tags, the local player's side and the
/// east side. Side 0 sits at −z, 1 at +x, 2 at +z, 3 at −x; play passes from side s to s + 1.
/// </summary>
public sealed class TableSide : Network.ISeatMap
{
    public const int NUM_SIDES = 4;

    static readonly string[] TagPrefixes = { "Player1", "Player3", "Player2", "Player4" };

    List<int> _sideToActor = new() { 0, 0, 0, 0 };
    List<string> _sideToName = new() { "", "", "", "" };
    Dictionary<int, int> _actorToSide = new() { [0] = 0 };
    int _lastLocalActor = -1;

    public static TableSide One => Device.Current.Single<TableSide>();

    /// <summary>The side that is east; the wind indicator sets it.</summary>
    public int EastSide { get; set; }

    /// <summary>The tag prefix of a side ("Player1", "Player3", "Player2", "Player4" for sides 0–3).</summary>
    public static string GetTag(int side) => IsSide(side) ? TagPrefixes[side] : "";

    /// <summary>The side named by a tag's first seven characters, −1 for a tag of no side.</summary>
    public static int GetSideOfTag(string? tag)
    {
        if (tag == null || tag.Length < 7) return -1;
        return Array.IndexOf(TagPrefixes, tag[..7]);
    }

    /// <summary>The side whose part of the table holds the position; the diagonals go to sides 1 and 3.</summary>
    public static int GetSideOfPosition(Vector3 pos)
    {
        if (MathF.Abs(pos.X) >= MathF.Abs(pos.Z)) return pos.X <= 0 ? 3 : 1;
        return pos.Z <= 0 ? 0 : 2;
    }

    /// <summary>The local player's actor number; remembered, so it is still known after a disconnection.</summary>
    public static int LocalActor
    {
        get
        {
            var one = One;
            var actor = Network.TableNetwork.Current.LocalActor;
            if (actor >= 0) one._lastLocalActor = actor;
            return one._lastLocalActor;
        }
    }

    public static int LocalSide => One.GetSideOfActor(LocalActor);

    public static string LocalTag => GetTag(LocalSide);

    /// <summary>The side this device shows the table from: the local side, or side 0 before the player has a seat.</summary>
    public static int ViewSide => Math.Max(LocalSide, 0);

    public static bool IsSide(int side) => side is >= 0 and < NUM_SIDES;

    public int GetSideOfActor(int actor) => _actorToSide.GetValueOrDefault(actor, -1);

    /// <summary>Whether the side is an empty seat.</summary>
    public bool IsNobody(int side) => IsSide(side) && _sideToActor[side] == 0;

    public bool IsAnySeatEmpty => _sideToActor.Contains(0);

    public int GetActor(int side) => IsSide(side) ? _sideToActor[side] : 0;

    public string GetName(int side) => IsSide(side) ? _sideToName[side] : "";

    public int GetSideOfName(string name) => _sideToName.IndexOf(name);

    /// <summary>The name of every seat in seat order, "" for an empty one.</summary>
    public IReadOnlyList<string> Names => _sideToName;

    /// <summary>Seats the players of the room afresh; the game scene does this when it starts.</summary>
    public void Reset() =>
        Reset(Network.TableNetwork.Current.Players.Select(player => (player.Actor, Globals.GetPlayerName(player.Nickname))));

    /// <summary>
    /// Seats the players by name, ignoring case (players with equal names keep the room's order), and
    /// leaves the remaining seats empty.
    /// </summary>
    public void Reset(IEnumerable<(int Actor, string Name)> players)
    {
        var seated = players
            .OrderBy(p => p.Name, StringComparer.OrdinalIgnoreCase)
            .ThenBy(p => p.Actor)
            .Take(NUM_SIDES)
            .ToList();
        _sideToActor = seated.Select(p => p.Actor).ToList();
        _sideToName = seated.Select(p => p.Name).ToList();
        while (_sideToActor.Count < NUM_SIDES)
        {
            _sideToActor.Add(0);
            _sideToName.Add("");
        }
        SeatsChanged();
    }

    /// <summary>Exchanges the players of two sides.</summary>
    /// <summary>
    /// The table's room was made again, where every player has a new actor number: each seat keeps its
    /// name and takes the actor of the player of that name who is in the room; a seat whose player is
    /// not back yet holds a stand-in of its own, never an empty seat's 0, until that player arrives.
    /// </summary>
    public void SeatByNames(IEnumerable<(int Actor, string Name)> players)
    {
        var present = players.ToList();
        for (var side = 0; side < NUM_SIDES; side++)
        {
            if (_sideToName[side].Length == 0) continue;
            var name = _sideToName[side];
            var match = present.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));
            _sideToActor[side] = match.Name != null ? match.Actor : AwayActor(side);
        }
        SeatsChanged();
    }

    /// <summary>
    /// After a re-seating to a snapshot's names: a seat whose name is not the snapshot's (beyond case)
    /// takes the snapshot's name and the actor of the room's player of that name, or a stand-in while
    /// that player is away; the snapshot's empty seat is empty.
    /// </summary>
    public void TakeNames(IReadOnlyList<string> names, IEnumerable<(int Actor, string Name)> roomPlayers)
    {
        var players = roomPlayers.ToList();
        var changed = false;
        for (var side = 0; side < NUM_SIDES; side++)
        {
            var name = names[side] ?? "";
            if (string.Equals(_sideToName[side], name, StringComparison.OrdinalIgnoreCase)) continue;
            var match = players.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));
            _sideToName[side] = name;
            _sideToActor[side] = name.Length == 0 ? 0 : match.Name != null ? match.Actor : AwayActor(side);
            changed = true;
        }
        if (changed) SeatsChanged();
    }

    /// <summary>A seated player arrives under an actor number the seat does not know (a room made again): the seat takes it.</summary>
    public void SeatArrival(int actor, string name, Func<int, bool> isPresent)
    {
        var side = GetSideOfName(name);
        if (side < 0 || _sideToActor[side] == actor || isPresent(_sideToActor[side]) || _actorToSide.ContainsKey(actor)) return;
        _sideToActor[side] = actor;
        SeatsChanged();
    }

    /// <summary>The stand-in actor of a seat whose player is away from a room made again: no player's, and not empty.</summary>
    static int AwayActor(int side) => -2 - side;

    public void SwapSides(int sideA, int sideB)
    {
        if (!IsSide(sideA) || !IsSide(sideB)) return;
        (_sideToActor[sideA], _sideToActor[sideB]) = (_sideToActor[sideB], _sideToActor[sideA]);
        (_sideToName[sideA], _sideToName[sideB]) = (_sideToName[sideB], _sideToName[sideA]);
        SeatsChanged();
    }

    /// <summary>
    /// Re-seats everybody: side i gets the player of the current side permutation[i] − 1. The
    /// permutation may come from another device; anything but an arrangement of 1…4 is refused.
    /// </summary>
    public bool ReorderNamesAccordingTo(IReadOnlyList<int> permutation)
    {
        if (!IsPermutation(permutation)) return false;
        var actors = permutation.Select(p => _sideToActor[p - 1]).ToList();
        var names = permutation.Select(p => _sideToName[p - 1]).ToList();
        _sideToActor = actors;
        _sideToName = names;
        SeatsChanged();
        return true;
    }

    /// <summary>The seating that restores a snapshot's names: entry i is the current side, counted from 1, whose player goes to side i.</summary>
    public List<int>? GetNameReordering(ReloadManager.NameData names) => names.ReorderNames(_sideToName);

    /// <summary>The text form of a permutation, the numbers joined by commas.</summary>
    public static string PermutationText(IEnumerable<int> permutation) =>
        string.Join(",", permutation.Select(p => p.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Reads a permutation text; pieces that are not numbers make it unreadable (none).</summary>
    public static List<int>? ParsePermutation(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var result = new List<int>();
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return null;
            result.Add(value);
        }
        return result;
    }

    static bool IsPermutation(IReadOnlyList<int> permutation) =>
        permutation.Count == NUM_SIDES && permutation.All(p => p is >= 1 and <= NUM_SIDES) && permutation.Distinct().Count() == NUM_SIDES;

    /// <summary>Each actor points at the first side where it sits, so every empty seat's actor 0 maps to the first empty side.</summary>
    void SeatsChanged()
    {
        _actorToSide = new Dictionary<int, int>();
        for (var side = 0; side < NUM_SIDES; side++)
            _actorToSide.TryAdd(_sideToActor[side], side);
        ReloadManager.One.Current.UpdateNames(_sideToName);
    }
}
