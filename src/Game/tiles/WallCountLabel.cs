using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>The number of a wall stack, lying on its top tile to be read from the local side, while the table shows them.</summary>
public sealed class WallCountLabel
{
    /// <summary>World units per em: two digits fit across a stack.</summary>
    public const float LABEL_EM_SIZE = 0.0116f;
    public const float LABEL_RISE = 0.007f;
    const string LABEL_FORMAT = "<#00f8f8><b>{0}";

    GameObject? _gobjCount;

    /// <summary>The tile the label belongs to.</summary>
    public GameObject? TileObject { get; set; }

    /// <summary>The label while it is shown.</summary>
    public GameObject? Label => _gobjCount is { IsDestroyed: false } label ? label : null;

    public void ShowCount(bool toShow, int count)
    {
        if (!toShow || TileObject is not { IsDestroyed: false } tile)
        {
            GameObject.Destroy(_gobjCount);
            _gobjCount = null;
            return;
        }
        if (Label == null)
        {
            _gobjCount = new GameObject("WallCount") { Layer = Physics.IGNORE_RAYCAST_LAYER };
            _gobjCount.Transform.Position = tile.Transform.Position + new Vector3(0, LABEL_RISE, 0);
            _gobjCount.Transform.EulerAngles = Globals.GetTextEulerAlongSide(TableSide.ViewSide);
            _gobjCount.AddBehaviour<TableText>().EmSize = LABEL_EM_SIZE;
            _gobjCount.Transform.SetParent(tile.Transform);
        }
        _gobjCount!.GetBehaviour<TableText>()!.Text = string.Format(CultureInfo.InvariantCulture, LABEL_FORMAT, count);
    }
}
