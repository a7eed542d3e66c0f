namespace MahjongTable.Game.Tiles;

/// <summary>
/// The geometry of one meld row, in its side's frame: which neighbours join into a pair, and where each
/// tile of the row lies. A pair is a sideways tile and an upright tile laid one behind the other, both
/// sideways and smaller, at one lateral place: an added kong, the fourth tile laid onto the claimed tile
/// of a pung.
/// </summary>
public static class ExposedRowLayout
{
    /// <summary>A meld tile as the join rule sees it: its face's code, lying sideways, at a lateral offset.</summary>
    public readonly record struct Candidate(int Code, bool IsSideways, float Lateral);

    /// <summary>
    /// An upright tile laid onto a sideways one adds to its pung: the same face, with two more upright
    /// tiles of it in the row. Any other tile laid there goes beside it, so a chow or a pung laid from
    /// its claimed tile stays one meld of single tiles wherever its tiles were let go.
    /// </summary>
    public static bool AddsToPung(int sidewaysCode, int addedCode, IEnumerable<int> otherUprightCodes) =>
        sidewaysCode == addedCode && otherUprightCodes.Count(code => code == sidewaysCode) >= PUNG_UPRIGHT_TILES;

    /// <summary>A claimed pung shows its claimed tile sideways and two more upright.</summary>
    const int PUNG_UPRIGHT_TILES = 2;

    /// <summary>Where a meld tile lies: lateral offset and depth in its side's frame, height and uniform scale.</summary>
    public readonly record struct Place(float Lateral, float Depth, float Height, float Scale);

    /// <summary>
    /// Which tiles of a row (in row order) are joined: each tile not yet joined joins its right neighbour
    /// when exactly one of the two lies sideways, they lie closer than the join distance, neither is the
    /// dropped tile lying sideways (a sideways tile dropped onto an upright one does not join it), and the
    /// upright one adds to the sideways one's pung.
    /// </summary>
    public static bool[] Join(IReadOnlyList<Candidate> row, int droppedAt, float joinedScale)
    {
        var joined = new bool[row.Count];
        for (var i = 0; i + 1 < row.Count; i++)
        {
            if (joined[i]) continue;
            var a = row[i];
            var b = row[i + 1];
            if (a.IsSideways == b.IsSideways) continue;
            var droppedSideways = (droppedAt == i && a.IsSideways) || (droppedAt == i + 1 && b.IsSideways);
            if (droppedSideways) continue;
            if (MathF.Abs(a.Lateral - b.Lateral) >= joinedScale * TileController.JOIN_DISTANCE) continue;
            var (sideways, upright) = a.IsSideways ? (a, b) : (b, a);
            var pair = i;
            var others = row.Where((tile, k) => k != pair && k != pair + 1 && !tile.IsSideways).Select(tile => tile.Code);
            if (!AddsToPung(sideways.Code, upright.Code, others)) continue;
            joined[i] = true;
            joined[i + 1] = true;
        }
        return joined;
    }

    /// <summary>
    /// The places of a row's tiles from the row start: upright tiles one width apart, a sideways tile
    /// taking its length and centred in it, a pair taking the width of a small sideways tile with its
    /// sideways tile nearer the player.
    /// </summary>
    public static Place[] Lay(IReadOnlyList<(bool IsSideways, bool IsJoined)> row, float scale, float joinedScale)
    {
        var places = new Place[row.Count];
        var count = 0;
        var sidewaysSoFar = 0;
        var pairsSoFar = 0;
        var secondOfPair = false;
        var sidewaysExtra = (TileController.HEIGHT_EXPOSED - TileController.WIDTH_EXPOSED) * scale;
        var pairExtra = TileController.HEIGHT_WALL * joinedScale - TileController.WIDTH_EXPOSED * scale;
        for (var k = 0; k < row.Count; k++)
        {
            var (isSideways, isJoined) = row[k];
            var offset = TileController.WIDTH_EXPOSED * scale * count
                         + (sidewaysSoFar + (isSideways && !isJoined ? 0.5f : 0)) * sidewaysExtra
                         + (pairsSoFar + (isJoined ? 0.5f : 0)) * pairExtra;
            places[k] = new Place(
                TileController.START_EXPOSED + offset,
                TileController.LEVEL_EXPOSED - JoinedDepthOffset(isSideways, isJoined, joinedScale),
                TileController.ELEVATION_EXPOSED * scale,
                isJoined ? joinedScale * TileController.SCALE_WALL : scale * TileController.SCALE_EXPOSED);
            if (!isJoined)
            {
                count++;
                if (isSideways) sidewaysSoFar++;
            }
            else
            {
                if (secondOfPair)
                {
                    count++;
                    pairsSoFar++;
                }
                secondOfPair = !secondOfPair;
            }
        }
        return places;
    }

    /// <summary>How far a tile of a pair lies from the row's centre line, away from the player; the sideways one lies nearer.</summary>
    public static float JoinedDepthOffset(bool isSideways, bool isJoined, float joinedScale)
    {
        if (!isJoined) return 0;
        var half = 0.5f * TileController.WIDTH_WALL * joinedScale;
        return isSideways ? -half : half;
    }
}
