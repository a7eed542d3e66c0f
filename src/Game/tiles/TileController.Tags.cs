using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>The two ends of a location change, run on every device: the tile leaves its tag, then takes a new one.</summary>
public sealed partial class TileController
{
    /// <summary>The tile leaves its location: no shadow any more, and the meld counts and the table forget it there.</summary>
    public void removeTagPlease(int responsibleSide)
    {
        ResetLayer();
        ExposedArea.RemoveTag(GameObject.Tag, _isSideways);
        GameController.one.removeTag(myIdx, GameObject.Tag, responsibleSide);
    }

    /// <summary>The tile arrives at a location: its sideways state, its tag and place, the meld counts, the table's tracking, its shadow and its record.</summary>
    public void addTagPlease(string newTag, Vector3 newPos, int timestamp, int responsibleSide)
    {
        _isJoined = false;
        if (!Globals.sidewaysInExposed || !(isExposed(newTag) || IsHand(newTag))) _isSideways = false;
        else if (PotentiallySideways) _isSideways = true;
        GameObject.Tag = newTag;
        _placedPosition = newPos;
        ExposedArea.AddTag(newTag, _isSideways);
        GameController.one.addTag(myIdx, newTag, newPos, timestamp, responsibleSide);
        if (IsInLocalHand)
        {
            AddLayerPlease();
            // The tiles of a hand belong to its player, whoever last dragged them.
            ensureOwnership();
        }
        SaveTileData();
    }

    /// <summary>A face-up tile taken from a discard pile or the counters lies sideways in a meld or a hand.</summary>
    public bool PotentiallySideways
    {
        get
        {
            if (!Globals.sidewaysInExposed) return false;
            if (_isSideways) return true;
            if (IsPlacedFaceDown) return false;
            var tag = GameObject.Tag;
            return IsCounter(tag) || isCemetery(tag);
        }
    }
}
