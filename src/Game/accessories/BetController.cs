using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The bet of one seat, lying in front of it near the middle of the table (the local player's own bet
/// closer and a little higher), in the seat's bet colour; hidden while the seat has no bet.
/// </summary>
public sealed class BetController : Behaviour
{
    const float EM_SIZE = 0.014f;
    const float OWN_DISTANCE = 0.0384f;
    const float OWN_HEIGHT = 0.0063f;
    const float OTHER_DISTANCE = 0.0752f;
    const float OTHER_HEIGHT = 0.0008f;

    /// <summary>How far around its middle a bet takes a press, across and along its text.</summary>
    const float HIT_DEPTH = 0.015f;
    const float HIT_WIDTH = 0.04f;

    static readonly Vector3 HiddenPosition = new(0, -0.1f, 0);

    int _myTableSide;
    TableText _myTextMesh = null!;

    public int MyTableSide => _myTableSide;

    public TableText Text => _myTextMesh;

    public bool IsShown => Transform.Position.Y > 0;

    static BetController?[] All => Device.Current.Single<AccessorySingles>().Bets;

    public static BetController? Of(int side) => TableSide.IsSide(side) ? All[side] : null;

    /// <summary>Makes the bet of every seat that has none, hidden below the table.</summary>
    public static void CreateAll()
    {
        var all = All;
        for (var side = 0; side < all.Length; side++)
        {
            if (all[side] != null) continue;
            var bet = new GameObject("Bet" + side).AddBehaviour<BetController>();
            bet._myTableSide = side;
            bet._myTextMesh = bet.GameObject.AddBehaviour<TableText>();
            bet._myTextMesh.EmSize = EM_SIZE;
            bet.Transform.Position = HiddenPosition;
            all[side] = bet;
        }
        UpdateAll();
    }

    /// <summary>Shows every seat's bet as the records and the winds now are.</summary>
    public static void UpdateAll()
    {
        foreach (var bet in All) bet?.UpdateOne();
    }

    public void UpdateOne()
    {
        var scores = ScoreManager.OneOrNull;
        if (scores == null || scores.Book[_myTableSide].IsScoreBetEmpty)
        {
            _myTextMesh.Text = "";
            Transform.Position = HiddenPosition;
            return;
        }
        _myTextMesh.Text = WindColours.LabelPrefix(WindColours.BetColour(_myTableSide)) + scores.ScoreBetString(_myTableSide);
        Transform.Position = PlacementPosition(_myTableSide);
        Transform.EulerAngles = Globals.GetTextEulerAlongSide(_myTableSide);
    }

    public static Vector3 PlacementPosition(int side)
    {
        var own = side == TableSide.LocalSide;
        var r = own ? OWN_DISTANCE : OTHER_DISTANCE;
        var height = own ? OWN_HEIGHT : OTHER_HEIGHT;
        return side switch
        {
            0 => new Vector3(0, height, -r),
            1 => new Vector3(r, height, 0),
            2 => new Vector3(0, height, r),
            _ => new Vector3(-r, height, 0),
        };
    }

    /// <summary>Whether a table point lies on this bet; an empty bet is never hit.</summary>
    public bool BetHitSide(Vector3 hitPoint)
    {
        if (!IsShown) return false;
        var v = hitPoint - Transform.Position;
        return MathF.Abs(Vector3.Dot(v, Transform.Up)) < HIT_DEPTH && MathF.Abs(Vector3.Dot(v, Transform.Right)) < HIT_WIDTH;
    }

    /// <summary>The first seat, in seat order, whose bet the local player may take and the point lies on; −1 for none.</summary>
    public static int BetHitSideAll(Vector3 hitPoint)
    {
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var mayTake = side == TableSide.LocalSide || TableSide.One.IsNobody(side);
            if (mayTake && Of(side) is { } bet && bet.BetHitSide(hitPoint)) return side;
        }
        return -1;
    }

    /// <summary>A press on a bet starts dragging it on the local seat's label.</summary>
    public static bool MouseButtonDown(int side, Vector3 hitPos) => PaymentController.Active?.StartDraggingBet(side) ?? false;
}
