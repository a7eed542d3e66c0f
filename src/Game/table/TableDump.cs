using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game;

/// <summary>
/// The canonical description of the snapshot's shared part, what every device at one table must hold
/// alike: each tile's face, tag, order in its area, face up or down, sideways and joined; the discard
/// piles in order; the wall's ends, loose, boxed and shifted tiles and each section's dora shifts; the
/// counts; the hand states and the turn; the seats, the call words and the records of the settings and
/// counters; the scores, amounts aside and bets; the dice. From a live table also the picture: each
/// tile's pose as the device shows it, to the millimetre, and the tiles that lie where the table says
/// they do not. Nothing local goes in (no local side, no pose to the last digit), and everything is
/// written in one fixed order with whole numbers only, so four devices that agree write the same bytes
/// and the same digest.
/// </summary>
public static class TableDump
{
    public const string DIGEST_LINE = "table-digest ";
    public const string POSE_MISMATCHES_LINE = "pose-mismatches ";

    /// <summary>Positions along a row are compared at this step, so the last traces of pose smoothing do not reorder tiles.</summary>
    const float LATERAL_STEP = 0.004f;

    /// <summary>A tile whose face looks more than this far downwards lies face down; a standing tile faces its player.</summary>
    const float FACE_DOWN_LIMIT = -0.5f;

    /// <summary>Dice and tile poses are written to the millimetre, dice turns to the degree.</summary>
    const float POSITION_STEP = 0.001f;

    /// <summary>The digest reads the tiles' positions in steps of this many millimetres.</summary>
    const int DIGEST_POSITION_STEP_MM = 5;

    const string POSE_MISMATCHES = "poseMismatches";

    /// <summary>The dump of the current device's snapshot, its tiles' resting poses recorded; a device outside the table scene writes that it has none.</summary>
    public static string Write(GameController? table)
    {
        table?.RecordRestingPoses();
        return Write(table == null ? null : ReloadManager.One.Current);
    }

    /// <summary>
    /// As <see cref="Write(GameController?)"/>, with the picture: each tile's pose as this device shows it
    /// and the tiles whose pose contradicts their place.
    /// </summary>
    public static string WriteWithPicture(GameController? table)
    {
        if (table == null) return Write(null, null);
        table.RecordRestingPoses();
        var mismatches = TilePoses.Mismatches(table).ToDictionary(mismatch => mismatch.TileIdx, mismatch => mismatch.Reason);
        return Write(ReloadManager.One.Current, new Picture(TilePoses.Tiles(table).Select(TilePoses.Of).ToList(), mismatches));
    }

    /// <summary>The dump of a snapshot, such as one read back from a device store.</summary>
    public static string Write(ReloadManager.GameData? snapshot) => Write(snapshot, null);

    /// <summary>The tiles' poses as a device shows them, and why each mismatching one does not lie where the table says.</summary>
    sealed record Picture(List<SettledPose> Poses, Dictionary<int, string> Mismatches);

    static string Write(ReloadManager.GameData? snapshot, Picture? picture)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (snapshot == null)
            {
                json.WriteNull("table");
            }
            else
            {
                json.WriteStartObject("table");
                WriteSnapshot(json, snapshot);
                if (picture != null) WritePicture(json, picture);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The SHA-256, as lower-case hexadecimal, of the dump's UTF-8 bytes with the poses' positions taken in
    /// 5 mm steps: agreeing devices show every tile where its owner put it, and the steps keep a rounding
    /// to the millimetre from setting them apart.
    /// </summary>
    public static string Digest(string dump) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(DigestForm(dump))));

    /// <summary>How many tiles the dump finds lying where the table says they are not; none for a dump without the picture.</summary>
    public static int? PoseMismatches(string dump)
    {
        using var json = JsonDocument.Parse(dump);
        return json.RootElement.TryGetProperty("table", out var table) && table.ValueKind == JsonValueKind.Object &&
               table.TryGetProperty(POSE_MISMATCHES, out var count)
            ? count.GetInt32()
            : null;
    }

    /// <summary>The dump as the digest reads it: each pose's position in steps of 5 mm instead of millimetres.</summary>
    static string DigestForm(string dump)
    {
        if (JsonNode.Parse(dump)?["table"]?["poses"] is not JsonArray poses) return dump;
        foreach (var pose in poses)
            if (pose?["position"] is JsonArray position)
                for (var k = 0; k < position.Count; k++)
                    position[k] = (int)Math.Round(position[k]!.GetValue<int>() / (double)DIGEST_POSITION_STEP_MM);
        return poses.Root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The number of mismatching tiles, then each tile's pose in millimetres, with the reason where it does not lie where the table says.</summary>
    static void WritePicture(Utf8JsonWriter json, Picture picture)
    {
        json.WriteNumber(POSE_MISMATCHES, picture.Mismatches.Count);
        json.WriteStartArray("poses");
        foreach (var pose in picture.Poses)
        {
            json.WriteStartObject();
            json.WriteNumber("tile", pose.TileIdx);
            WriteNumbers(json, "position", Rounded(pose.Position, POSITION_STEP));
            json.WriteString("face", TilePoses.Name(pose.Face));
            json.WriteBoolean("sideways", pose.Sideways);
            if (picture.Mismatches.TryGetValue(pose.TileIdx, out var reason)) json.WriteString("mismatch", reason);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    static void WriteSnapshot(Utf8JsonWriter json, ReloadManager.GameData snapshot)
    {
        var game = new TableState();
        game.RestoreGameDataFrom(Copy(snapshot.GameExtra), new ExposedAreaControl());
        var tiles = snapshot.Tiles.OrderBy(entry => entry.Key)
            .Select(entry => new DumpedTile(entry.Key, entry.Value, TableState.ReadTileRecord(Copy(entry.Value._tileExtra), entry.Key)))
            .ToList();
        var areas = new Dictionary<string, List<int>>();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var prefix = TableSide.GetTag(side);
            areas[prefix + GameController.HAND_SUFFIX] = AlongRow(tiles, prefix + GameController.HAND_SUFFIX, side);
            areas[prefix + GameController.EXPOSED_SUFFIX] = AlongRow(tiles, prefix + GameController.EXPOSED_SUFFIX, side);
            var pile = side;
            areas[prefix + GameController.CEMETERY_SUFFIX] = tiles.Where(tile => tile.Record.PilePlaces[pile] >= 0)
                .OrderBy(tile => tile.Record.PilePlaces[pile]).Select(tile => tile.Idx).ToList();
        }
        areas[GameController.COUNTER_TAG] = tiles.Where(tile => tile.Data._tag == GameController.COUNTER_TAG).Select(tile => tile.Idx).ToList();

        json.WriteNumber("tiles", tiles.Count);
        json.WriteStartArray("seats");
        foreach (var name in snapshot.Names._names) json.WriteStringValue(name);
        json.WriteEndArray();
        json.WriteNumber("turnSide", game.Hands.LastTurnSide);
        json.WriteNumber("lastDiscardingSide", game.Tracking.LastDiscardingSide);
        json.WriteNumber("lastDiscard", game.Tracking.LastDiscardAtReloadTileIdx);

        json.WriteStartObject("wall");
        json.WriteNumber("front", game.Wall.Front);
        json.WriteNumber("back", game.Wall.Back);
        json.WriteNumber("shifted", game.Wall.Shifted);
        json.WriteNumber("count", game.Tracking.NumWallTiles);
        WriteNumbers(json, "loose", tiles.Where(tile => tile.Record.Loose).Select(tile => tile.Idx));
        WriteNumbers(json, "kongBoxed", tiles.Where(tile => tile.Record.KongBoxed).Select(tile => tile.Idx));
        json.WriteStartArray("doraShifts");
        foreach (var shifts in game.Wall.ExtraShifts)
            WriteNumbers(json, null, shifts.Shifts.OrderBy(pair => pair.WallIdx).SelectMany(pair => new[] { pair.WallIdx, pair.Count }));
        json.WriteEndArray();
        json.WriteEndObject();

        json.WriteStartArray("sides");
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var prefix = TableSide.GetTag(side);
            json.WriteStartObject();
            json.WriteNumber("side", side);
            json.WriteNumber("handCount", game.Tracking.NumHandTiles[side]);
            json.WriteBoolean("revealed", game.Hands.Revealed[side]);
            json.WriteBoolean("faceDown", game.Hands.FaceDown[side]);
            WriteNumbers(json, "hand", areas[prefix + GameController.HAND_SUFFIX]);
            WriteNumbers(json, "melds", areas[prefix + GameController.EXPOSED_SUFFIX]);
            WriteNumbers(json, "discards", areas[prefix + GameController.CEMETERY_SUFFIX]);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WriteNumbers(json, "counters", areas[GameController.COUNTER_TAG]);

        json.WriteStartArray("tileStates");
        foreach (var tile in tiles)
        {
            var tag = tile.Data._tag;
            json.WriteStartObject();
            json.WriteNumber("tile", tile.Idx);
            json.WriteString("face", tile.Data._name);
            json.WriteString("tag", tag);
            json.WriteNumber("order", tag == GameController.WALL_TAG
                ? tile.Record.WallIdx
                : areas.TryGetValue(tag, out var area) ? area.IndexOf(tile.Idx) : -1);
            json.WriteBoolean("faceDown", IsFaceDown(tile.Data._euler));
            json.WriteBoolean("sideways", IsSideways(tile, tag));
            json.WriteBoolean("joined", tile.Record.Joined);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("dice");
        foreach (var die in snapshot.Dice)
        {
            json.WriteStartObject();
            WriteNumbers(json, "position", Rounded(die._position, POSITION_STEP));
            WriteNumbers(json, "euler", Rounded(die._euler, 1));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteString("callWords", snapshot.SettingString.Content);
        json.WriteString("settings", snapshot.SettingsExtra.ToString());
        WriteScores(json, snapshot);
        json.WriteString("round", snapshot.RoundExtra.ToString());
        json.WriteString("repeat", snapshot.RepeatExtra.ToString());
    }

    sealed record DumpedTile(int Idx, ReloadManager.TileData Data, TileRecord Record);

    /// <summary>A record read from its start, leaving the snapshot's own record as it was.</summary>
    static ReloadManager.ExtraData Copy(ReloadManager.ExtraData data) => ReloadManager.ExtraData.FromString(data.ToString());

    /// <summary>Each seat's score, amount aside and bet, in score units, with the units per point and the initial score.</summary>
    static void WriteScores(Utf8JsonWriter json, ReloadManager.GameData snapshot)
    {
        var book = Accessories.ScoreBook.ReadInStoredUnits(Copy(snapshot.ScoreExtra));
        var settings = new ChosenSettings();
        SettingsSnapshot.RestoreFrom(snapshot.SettingString.Content, Copy(snapshot.SettingsExtra), settings);
        json.WriteNumber("scoreUnitsPerPoint", book.Multiplier);
        json.WriteNumber("initialScore", settings._initialScore);
        json.WriteStartArray("scores");
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            json.WriteStartObject();
            json.WriteNumber("score", book.ScoreTotalValue(side, settings._initialScore));
            json.WriteNumber("aside", book[side].ScoreAsideValue);
            json.WriteNumber("bet", book[side].ScoreBetValue);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>A side's tiles of one area from that side's left to its right; tiles at one place (a joined pair) by index.</summary>
    static List<int> AlongRow(List<DumpedTile> tiles, string tag, int side) =>
        tiles.Where(tile => tile.Data._tag == tag)
            .OrderBy(tile => MathF.Round(LocalFrame.Lateral(tile.Data._position, side) / LATERAL_STEP))
            .ThenBy(tile => tile.Idx)
            .Select(tile => tile.Idx)
            .ToList();

    /// <summary>
    /// Read from where the face points rather than from the angles themselves, where a face-up tile can come
    /// back as a roll of 359.99 degrees on a device that follows the owner's pose.
    /// </summary>
    static bool IsFaceDown(Vector3 euler) =>
        Vector3.Transform(Vector3.UnitY, Engine.Transform.RotationFromEuler(euler)).Y < FACE_DOWN_LIMIT;

    /// <summary>Sideways in a hand or meld as the tile's own record says; in a discard pile as it lies (a riichi tile).</summary>
    static bool IsSideways(DumpedTile tile, string tag)
    {
        var pile = TableSide.GetSideOfTag(tag);
        if (pile >= 0 && tag == TableSide.GetTag(pile) + GameController.CEMETERY_SUFFIX)
            return TileController.IsSideways(tile.Data._euler, pile);
        return tile.Record.Sideways;
    }

    static IEnumerable<int> Rounded(Vector3 value, float step) =>
        new[] { value.X, value.Y, value.Z }.Select(component => (int)MathF.Round(component / step));

    /// <summary>A named array of numbers, or an unnamed one inside an array.</summary>
    static void WriteNumbers(Utf8JsonWriter json, string? name, IEnumerable<int> numbers)
    {
        if (name == null) json.WriteStartArray();
        else json.WriteStartArray(name);
        foreach (var number in numbers) json.WriteNumberValue(number);
        json.WriteEndArray();
    }
}
