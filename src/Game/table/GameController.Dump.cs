namespace MahjongTable.Game;

/// <summary>Read-only views of tracking state that the table dump reports and no table code needs otherwise.</summary>
public sealed partial class GameController
{
    internal IReadOnlyCollection<int> KongBoxed => kongBoxed;

    internal int WallShifted => _state.Wall.Shifted;

    internal int LastDiscardingSide => _state.Tracking.LastDiscardingSide;
}
