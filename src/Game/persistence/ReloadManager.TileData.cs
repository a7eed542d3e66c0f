using System.Numerics;

namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>One tile of the snapshot: its template, pose, location tag and its own record.</summary>
    public sealed class TileData
    {
        public string _name = "";
        public Vector3 _position;
        public Vector3 _euler;
        public float _scale;
        public string _tag = "";
        public ExtraData _tileExtra = new();

        public TileData Duplicate() => new()
        {
            _name = _name,
            _position = _position,
            _euler = _euler,
            _scale = _scale,
            _tag = _tag,
            _tileExtra = _tileExtra.Duplicate(),
        };
    }

    /// <summary>One die's pose; a die never placed lies at the origin.</summary>
    public struct DiceData
    {
        public Vector3 _position;
        public Vector3 _euler;
    }

    /// <summary>The call words in effect, separated by spaces.</summary>
    public sealed class SettingStringData
    {
        public string Content { get; set; } = "";
    }
}
