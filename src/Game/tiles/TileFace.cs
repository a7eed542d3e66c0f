using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>A face: the atlas texture that holds it and its rectangle there (x, y, width, height from the top left).</summary>
public sealed record TileFace(string Atlas, Vector4 Rect);
