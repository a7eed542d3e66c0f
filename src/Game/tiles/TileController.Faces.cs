namespace MahjongTable.Game.Tiles;

/// <summary>The face a tile shows, chosen by the appearance settings from the tile atlases.</summary>
public sealed partial class TileController
{
    /// <summary>The ordinary faces: suits, honours, flowers and seasons in the basic or the indexed look.</summary>
    public void setUpTextures() =>
        SetTileFace(TileFaceRules.OrdinaryFace(TileFaceLayout.Shared, GameObject.Name, Globals.RedFivesToggle, Globals.IndexedDotsBams,
            Globals.numberHintsToggle));

    /// <summary>The special faces (animals, jokers, red fives while on); then the shadow tile shows the face too.</summary>
    public void setUpAnimals()
    {
        SetTileFace(TileFaceRules.SpecialFace(TileFaceLayout.Shared, GameObject.Name, Globals.RedFivesToggle, Globals.IndexedDotsBams,
            Globals.numberHintsToggle));
        CopyFaceToShadowTile();
    }

    /// <summary>Shows the face; a tile without a known face keeps the one it has.</summary>
    public void SetTileFace(TileFace? face)
    {
        var look = Look;
        if (face == null || look == null) return;
        look.Texture = face.Atlas;
        look.FaceRect = face.Rect;
    }
}
