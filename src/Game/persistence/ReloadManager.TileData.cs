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
    }
}
