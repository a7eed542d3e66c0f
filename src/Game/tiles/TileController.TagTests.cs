namespace MahjongTable.Game.Tiles;

/// <summary>What a tag says about a place, and which tiles the local player may take from where they lie.</summary>
public sealed partial class TileController
{
    public static bool isWall(string tag) => tag == GameController.WALL_TAG;

    public static bool IsCounter(string tag) => tag == GameController.COUNTER_TAG;

    public static bool isCemetery(string tag) => IsSideTag(tag, GameController.CEMETERY_SUFFIX);

    public static bool IsHand(string tag) => IsSideTag(tag, GameController.HAND_SUFFIX);

    public static bool isExposed(string tag) => IsSideTag(tag, GameController.EXPOSED_SUFFIX);

    public static bool isOwnHand(string tag) => IsOwn(tag, GameController.HAND_SUFFIX);

    public static bool isOwnExposed(string tag) => IsOwn(tag, GameController.EXPOSED_SUFFIX);

    public static bool IsOwnCemetery(string tag) => IsOwn(tag, GameController.CEMETERY_SUFFIX);

    /// <summary>Every place a tile can be: the wall, a counter, or a side's hand, melds or discards.</summary>
    public static bool IsKnownTag(string? tag) =>
        tag != null && (isWall(tag) || IsCounter(tag) || IsHand(tag) || isExposed(tag) || isCemetery(tag));

    static bool IsOwn(string tag, string suffix) => TableSide.LocalSide >= 0 && tag == TableSide.LocalTag + suffix;

    static bool IsSideTag(string tag, string suffix) =>
        TableSide.GetSideOfTag(tag) >= 0 && tag.Length == 7 + suffix.Length && tag.EndsWith(suffix, StringComparison.Ordinal);

    // ---- availability: what a press on the tile may do

    /// <summary>The local player's own tiles, the last tile of a discard pile (any while discards count), and counters.</summary>
    public bool IsAvailableForAnyPurpose
    {
        get
        {
            var tag = GameObject.Tag;
            var table = GameController.one;
            return isOwnHand(tag) || isOwnExposed(tag) || IsCounter(tag) ||
                   (isCemetery(tag) && (table.DiscardsAsCountersMode || table.isAvailableAtCemetery(myIdx)));
        }
    }

    public bool IsAvailableForDrawing => isWall(GameObject.Tag) && GameController.one.isAvailableAtWall(myIdx);

    public bool IsAvailableForKongBoxing =>
        isWall(GameObject.Tag) && GameController.one.isAvailableAtWallForKongBoxing(myIdx) && !GameController.one.IsShiftedInWall(myIdx);

    public bool IsAvailableForDragging => IsAvailableForDrawing || IsAvailableForKongBoxing;

    public bool IsAvailableForClickOnly(string tag) => isWall(tag) && GameController.one.IsAvailableAtWallForClickOnly(myIdx);

    public bool IsAvailableForDora(string tag) => isWall(tag) && GameController.one.IsAvailableAtWallForDora(myIdx);

    public bool IsAvailableForClicking => IsAvailableForClickOnly(GameObject.Tag) || IsAvailableForDora(GameObject.Tag);

    /// <summary>How far the tile lies from the pointer's ray.</summary>
    public float distanceFromHit(System.Numerics.Vector3 hitPoint, System.Numerics.Vector3 rayDirection) =>
        Globals.DistanceFromHit(Transform.Position, hitPoint, rayDirection);
}
