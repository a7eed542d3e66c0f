using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The two-layer trick of the local hand: the real tile goes on the layer the local cameras do not draw,
/// and a local-only shadow copy, leaning towards the local camera, is drawn in its place. The other
/// devices see the real tile standing upright.
/// </summary>
public sealed partial class TileController
{
    /// <summary>Where a hand tile dragged off the table edge lies: the drop-off line.</summary>
    public const float TILE_OFF_TABLE = 0.378f;

    public const string SHADOW_TAG = "ShadowTile";

    GameObject? _shadowTile;

    public GameObject? ShadowTile => _shadowTile;

    /// <summary>The tile enters the local hand: hide it from the local camera and show its shadow.</summary>
    public void AddLayerPlease()
    {
        if (_shadowTile == null)
        {
            GameObject.Layer = Globals.HIDDEN_TILES_LAYER;
            _shadowTile = new GameObject(GameObject.Name + " shadow") { Layer = Globals.ALL_TILES_LAYER, Tag = SHADOW_TAG };
            _shadowTile.AddBehaviour<Renderable>();
            _shadowTile.Transform.SetParent(Transform, keepWorldPose: false);
            _shadowTile.Transform.LocalPosition = Vector3.Zero;
            _shadowTile.Transform.LocalScale = 1;
            _shadowTile.Transform.EulerAngles = EulerForShadow;
            CopyFaceToShadowTile();
        }
        AdjustShadow();
    }

    /// <summary>The tile leaves the local hand: no shadow, drawn as itself again.</summary>
    public void ResetLayer()
    {
        if (_shadowTile != null)
        {
            GameObject.Destroy(_shadowTile);
            _shadowTile = null;
        }
        GameObject.Layer = Globals.ALL_TILES_LAYER;
    }

    /// <summary>Shows the tile as the local seat now requires (after seats changed).</summary>
    public void RefreshLayer()
    {
        ResetLayer();
        if (IsInLocalHand) AddLayerPlease();
    }

    /// <summary>Aims the shadow tile at the local player, unless the tile is being pulled off the table edge.</summary>
    public void AdjustShadow()
    {
        if (_shadowTile == null || IsOnDropOffLine) return;
        _shadowTile.Transform.EulerAngles = EulerForShadow;
    }

    bool IsOnDropOffLine
    {
        get
        {
            var position = Transform.Position;
            return MathF.Max(MathF.Abs(position.X), MathF.Abs(position.Z)) == TILE_OFF_TABLE;
        }
    }

    /// <summary>Hangs the shadow tile on the tile (it then moves along) or lets it go (so it keeps its own pose).</summary>
    public void AttachShadow(bool yes) => _shadowTile?.Transform.SetParent(yes ? Transform : null, keepWorldPose: true);

    /// <summary>The shadow tile shows the same face as the tile.</summary>
    public void CopyFaceToShadowTile()
    {
        var look = Look;
        var shadowLook = _shadowTile?.GetBehaviour<Renderable>();
        if (look == null || shadowLook == null) return;
        shadowLook.Mesh = look.Mesh;
        shadowLook.Size = look.Size;
        shadowLook.Texture = look.Texture;
        shadowLook.FaceRect = look.FaceRect;
        shadowLook.Tint = look.Tint;
    }
}
