namespace MahjongTable.Game;

/// <summary>Read-only views of tracking state that the table dump reports and no table code needs otherwise.</summary>
public sealed partial class GameController
{
    internal IReadOnlyCollection<int> KongBoxed => kongBoxed;

    internal int WallShifted => _wallShifted;

    internal int LastDiscardingSide => _lastDiscardingSide;
}
