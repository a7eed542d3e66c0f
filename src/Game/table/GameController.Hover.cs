using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game;

/// <summary>
/// The tile under the pointer that a press would take is lit: one ray cast a frame while the pointer
/// moves (and a few times a second while it rests, as tiles become free or taken), none while a button
/// is held, over the interface, with a menu open or on a touch screen, where no pointer hovers.
/// </summary>
public sealed partial class GameController
{
    const float HOVER_REFRESH_SECONDS = 0.25f;

    readonly TileHover _hover = new();
    Vector3 _hoverPointer = new(float.NaN);
    float _hoverRefresh;

    public TileController? HoveredTile => _hover.Lit;

    void UpdateHover()
    {
        var input = Device.Input;
        var pointer = Globals.MousePosition;
        if (input.TouchCount > 0 || input.GetMouseButton(MouseButton.LEFT) || IsGUIEvent || ButtonHandler.IsMenuOpen ||
            TableSide.LocalSide < 0 || Globals.myCamera is not { } camera)
        {
            _hover.Show(null);
            _hoverPointer = new Vector3(float.NaN);
            return;
        }
        _hoverRefresh -= Device.Clock.DeltaTime;
        if (pointer == _hoverPointer && _hoverRefresh > 0)
        {
            _hover.Show(_hover.Lit);
            return;
        }
        _hoverPointer = pointer;
        _hoverRefresh = HOVER_REFRESH_SECONDS;
        var ray = camera.ScreenPointToRay(new Vector2(pointer.X, pointer.Y));
        _hover.Show(Physics.Raycast(ray, out var hit) && !ChatBox.IsPullStrip(hit.Point) ? TilesUnder(ray, hit)?.Tile : null);
    }
}
