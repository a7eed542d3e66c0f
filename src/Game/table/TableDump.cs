using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// The canonical description of what every device at one table must hold alike: each tile's face, tag,
/// order in its area, face up or down, sideways and joined; the discard piles in order; the wall's ends,
/// loose and boxed tiles; the counts; the hand states and the turn; the scores, amounts aside and bets.
/// Nothing local goes in (no local side, no raw pose that the owner's smoothing makes differ), and everything is written in one fixed
/// order with whole numbers only, so four devices that agree write the same bytes and the same digest.
/// </summary>
public static class TableDump
{
    public const string DIGEST_LINE = "table-digest ";

    /// <summary>Positions along a row are compared at this step, so the last traces of pose smoothing do not reorder tiles.</summary>
    const float LATERAL_STEP = 0.004f;

    /// <summary>A tile whose face looks more than this far downwards lies face down; a standing tile faces its player.</summary>
    const float FACE_DOWN_LIMIT = -0.5f;

    /// <summary>The dump of the current device's table; a device outside the table scene writes that it has none.</summary>
    public static string Write(GameController? table)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (table == null)
            {
                json.WriteNull("table");
            }
            else
            {
                json.WriteStartObject("table");
                WriteTable(json, table);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The SHA-256 of the dump's UTF-8 bytes, as lower-case hexadecimal.</summary>
    public static string Digest(string dump) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dump)));

    static void WriteTable(Utf8JsonWriter json, GameController table)
    {
        var numTiles = Globals.numTiles;
        var areas = new Dictionary<string, List<int>>();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var prefix = TableSide.GetTag(side);
            areas[prefix + GameController.HAND_SUFFIX] = AlongRow(table, prefix + GameController.HAND_SUFFIX, side);
            areas[prefix + GameController.EXPOSED_SUFFIX] = AlongRow(table, prefix + GameController.EXPOSED_SUFFIX, side);
            areas[prefix + GameController.CEMETERY_SUFFIX] = table.Cemeteries[side].Entries.Select(entry => entry._tileIdx).ToList();
        }
        areas[GameController.COUNTER_TAG] = Tagged(table, GameController.COUNTER_TAG).Select(tile => tile.Idx).Order().ToList();

        json.WriteNumber("tiles", numTiles);
        json.WriteStartArray("seats");
        for (var side = 0; side < TableSide.NUM_SIDES; side++) json.WriteStringValue(TableSide.One.GetName(side));
        json.WriteEndArray();
        WriteScores(json);
        json.WriteNumber("turnSide", table.LastTurnSide);
        json.WriteNumber("lastDiscardingSide", table.LastDiscardingSide);
        json.WriteNumber("lastDiscard", CemeteryControl.GetLastOfAllTileIdx(table.Cemeteries));

        json.WriteStartObject("wall");
        json.WriteNumber("front", table.wallFront);
        json.WriteNumber("back", table.wallBack);
        json.WriteNumber("shifted", table.WallShifted);
        json.WriteNumber("count", table.NumWallTilesInfo);
        WriteNumbers(json, "loose", table.WallLoose.Order());
        WriteNumbers(json, "kongBoxed", table.KongBoxed.Order());
        json.WriteEndObject();

        json.WriteStartArray("sides");
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var prefix = TableSide.GetTag(side);
            json.WriteStartObject();
            json.WriteNumber("side", side);
            json.WriteNumber("handCount", table.GetNumHandTilesInfo(side));
            json.WriteBoolean("revealed", table.IsHandRevealed(side));
            json.WriteBoolean("faceDown", table.IsHandFaceDown(side));
            WriteNumbers(json, "hand", areas[prefix + GameController.HAND_SUFFIX]);
            WriteNumbers(json, "melds", areas[prefix + GameController.EXPOSED_SUFFIX]);
            WriteNumbers(json, "discards", areas[prefix + GameController.CEMETERY_SUFFIX]);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WriteNumbers(json, "counters", areas[GameController.COUNTER_TAG]);

        json.WriteStartArray("tileStates");
        for (var tileIdx = 0; tileIdx < numTiles; tileIdx++)
        {
            json.WriteStartObject();
            json.WriteNumber("tile", tileIdx);
            if (table.TileC(tileIdx) is { } tileC)
            {
                var tag = tileC.GameObject.Tag;
                json.WriteString("face", FaceName(tileC));
                json.WriteString("tag", tag);
                json.WriteNumber("order", tag == GameController.WALL_TAG
                    ? table.TileIdxToWallIdxPlease(tileIdx)
                    : areas.TryGetValue(tag, out var area) ? area.IndexOf(tileIdx) : -1);
                json.WriteBoolean("faceDown", IsFaceDown(tileC));
                json.WriteBoolean("sideways", IsSideways(tileC, tag));
                json.WriteBoolean("joined", tileC.IsJoined);
            }
            else
            {
                json.WriteNull("face");
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>Each seat's score, amount aside and bet, in score units, with the units per point.</summary>
    static void WriteScores(Utf8JsonWriter json)
    {
        if (Accessories.ScoreManager.OneOrNull is not { } scores) return;
        json.WriteNumber("scoreUnitsPerPoint", scores.Multiplier);
        json.WriteStartArray("scores");
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var record = scores.Book[side];
            json.WriteStartObject();
            json.WriteNumber("score", scores.ScoreTotalValue(side));
            json.WriteNumber("aside", record.ScoreAsideValue);
            json.WriteNumber("bet", record.ScoreBetValue);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    static IEnumerable<TileController> Tagged(GameController table, string tag) =>
        table.TileControllers.Where(tile => tile.GameObject.Tag == tag);

    /// <summary>A side's tiles of one area from that side's left to its right; tiles at one place (a joined pair) by index.</summary>
    static List<int> AlongRow(GameController table, string tag, int side) =>
        Tagged(table, tag)
            .OrderBy(tile => MathF.Round(LocalFrame.Lateral(tile.Transform.Position, side) / LATERAL_STEP))
            .ThenBy(tile => tile.Idx)
            .Select(tile => tile.Idx)
            .ToList();

    /// <summary>
    /// Read from where the face points rather than from Euler angles, where a face-up tile can come back
    /// as a roll of 359.99 degrees on a device that follows the owner's pose.
    /// </summary>
    static bool IsFaceDown(TileController tileC) => tileC.Transform.Up.Y < FACE_DOWN_LIMIT;

    /// <summary>Sideways in a hand or meld as the tile's own state says; in a discard pile as it lies (a riichi tile).</summary>
    static bool IsSideways(TileController tileC, string tag)
    {
        var pile = TableSide.GetSideOfTag(tag);
        if (pile >= 0 && tag == TableSide.GetTag(pile) + GameController.CEMETERY_SUFFIX)
            return TileController.IsSideways(tileC.Transform.EulerAngles, pile);
        return tileC.IsSidewaysTile;
    }

    static string FaceName(TileController tileC)
    {
        var name = tileC.GameObject.Name;
        return name.EndsWith(TileController.CLONE_SUFFIX, StringComparison.Ordinal) ? name[..^TileController.CLONE_SUFFIX.Length] : name;
    }

    static void WriteNumbers(Utf8JsonWriter json, string name, IEnumerable<int> numbers)
    {
        json.WriteStartArray(name);
        foreach (var number in numbers) json.WriteNumberValue(number);
        json.WriteEndArray();
    }
}
