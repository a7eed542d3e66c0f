using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game;

/// <summary>
/// Each side's hand state (shown to all, laid face down), the turn indicator that follows the play
/// from side to side, and the wall count labels.
/// </summary>
public sealed partial class GameController
{
    const string TURN_SOUND = "Multiple";

    bool _areWallCountLabelsShown;

    /// <summary>One turn marker per side, set with the scene; exactly the marker of the turn side is active.</summary>
    public GameObject?[] TurnIndicators { get; set; } = new GameObject?[4];

    /// <summary>The side whose turn the indicator shows, −1 for none.</summary>
    public int LastTurnSide => _state.Hands.LastTurnSide;

    public bool IsHandRevealed(int side) => TableSide.IsSide(side) && _state.Hands.Revealed[side];

    public bool IsHandFaceDown(int side) => TableSide.IsSide(side) && _state.Hands.FaceDown[side];

    public bool IsAnyHandRevealed => _state.Hands.Revealed.Any(revealed => revealed);

    public bool IsLocalHandRevealed => IsHandRevealed(TableSide.LocalSide);

    public bool IsLocalHandFaceDown => IsHandFaceDown(TableSide.LocalSide);

    public bool DiscardsAsCountersMode => Globals.DiscardsAsCounters && IsLocalHandRevealed;

    /// <summary>
    /// Shows the local hand to everybody, or hides it again. Through the server, as the drops are: the
    /// turn it passes and the faces it records must fall in the same place among the discards everywhere.
    /// </summary>
    public void RevealHand(bool toReveal) => SendToAllViaServer(nameof(RevealHandPlease), toReveal, TableSide.LocalSide);

    [TableMessage]
    public void RevealHandPlease(bool toReveal, int side)
    {
        if (!TableSide.IsSide(side) || !IsSenderSide(side)) return;
        _state.Hands.Revealed[side] = toReveal;
        if (toReveal)
        {
            var wasFaceDown = _state.Hands.FaceDown[side];
            _state.Hands.FaceDown[side] = false;
            UpdateHandRotation(side, wasFaceDown);
        }
        else
        {
            SetTurnIndicators(side);
            UpdateHandRotation(side, false);
        }
    }

    /// <summary>Lays the local hand face down (which ends its turn) or face up again.</summary>
    public void TurnHand(bool faceDown) => SendToAllViaServer(nameof(TurnHandPlease), faceDown, TableSide.LocalSide);

    [TableMessage]
    public void TurnHandPlease(bool faceDown, int side)
    {
        if (!TableSide.IsSide(side) || !IsSenderSide(side)) return;
        _state.Hands.FaceDown[side] = faceDown;
        if (faceDown)
        {
            _state.Hands.Revealed[side] = false;
            SwitchTurnIndicators(side);
        }
        else
        {
            SetTurnIndicators(side);
        }
        UpdateHandRotation(side, true);
    }

    /// <summary>Turns every tile of the side's hand as the hand now stands; forced face up, or face down when the hand is laid down.</summary>
    void UpdateHandRotation(int side, bool force)
    {
        ReloadManager.One.Current.UpdateTrackingData();
        ButtonHandler.UpdateButtons();
        MakeTileSound(TURN_SOUND);
        var faceDown = _state.Hands.FaceDown[side];
        foreach (var tileC in TileController.TilesTagged(HandTag(side)))
        {
            // Recorded as a placement, so every device reads the hand's faces from the same record.
            var euler = tileC.EulerForHand(false, side, force ? faceDown : tileC.IsPlacedFaceDown);
            tileC.UpdateTileRotationInHandPlease(euler);
            tileC.SaveTilePlacement(tileC.PlacedPosition, euler, Globals.HandScale);
        }
    }

    /// <summary>Gives the turn to a side (−1: nobody). At a table that plays with empty seats the turn stays put.</summary>
    public void SetTurnIndicators(int turnSide)
    {
        if (turnSide >= 0 && Globals.NobodyPlayers && TableSide.One.IsAnySeatEmpty) return;
        _state.Hands.LastTurnSide = TableSide.IsSide(turnSide) ? turnSide : -1;
        for (var side = 0; side < TurnIndicators.Length; side++)
            TurnIndicators[side]?.SetActive(side == _state.Hands.LastTurnSide);
        ReloadManager.One.Current.UpdateTrackingData();
    }

    /// <summary>Passes the turn on from the side that discarded to the next seated side whose hand is not face down.</summary>
    public void SwitchTurnIndicators(int discardingSide)
    {
        if (TableSide.IsSide(discardingSide))
        {
            for (var step = 1; step < 4; step++)
            {
                var side = (discardingSide + step) % 4;
                if (TableSide.One.IsNobody(side) || _state.Hands.FaceDown[side]) continue;
                SetTurnIndicators(side);
                return;
            }
        }
        SetTurnIndicators(-1);
    }

    /// <summary>Whether the wall count labels are on; switching them tells every device, when the table supports them.</summary>
    public bool AreWallCountLabelsShown
    {
        get => _areWallCountLabelsShown;
        set
        {
            if (value != _areWallCountLabelsShown && Globals.WallCountLabels)
                SendToAll(nameof(ShowWallCountLabels), value);
        }
    }

    [TableMessage]
    public void ShowWallCountLabels(bool toShow)
    {
        if (toShow == _areWallCountLabelsShown) return;
        _areWallCountLabelsShown = toShow;
        ShowWallCountLabelsPlease();
    }

    /// <summary>
    /// Shows the stack numbers on the wall's top row while the labels are on and the player wants them;
    /// otherwise hides every label. Labels of tiles that left the wall are left as they are.
    /// </summary>
    public void ShowWallCountLabelsPlease()
    {
        var show = _areWallCountLabelsShown && Globals.WallCountLabelsWanted;
        foreach (var (tileIdx, tile) in tileIdxToTileC)
        {
            if (tile.GetBehaviour<TileController>() is not { } tileC) continue;
            if (!show) tileC.TheWallCountLabel.ShowCount(false, 0);
            else if (tile.Tag == WALL_TAG && tileIdxToWallIdx.GetValueOrDefault(tileIdx, -1) is var w && w >= 0 && w % 2 == 1)
                tileC.TheWallCountLabel.ShowCount(true, WallCountLabelNumber(w));
        }
    }

    /// <summary>
    /// The number on the wall count label of a top-row slot: each side's stacks count from 1 at the
    /// side's right end up to the number of stacks at its left end.
    /// </summary>
    public int WallCountLabelNumber(int wallIdx)
    {
        var section = wallIdxToWallSection(wallIdx);
        var start = getSectionStartWallIdx(section);
        var beyond = getBeyondSectionEndWallIdx(section);
        return (beyond - start - 2) / 2 - (wallIdx - start + 1) / 2 + 2;
    }
}
