using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The table's dice on one device: the main die and the other two by their names, which of them are in
/// play, and which side holds them. Two players may grab the dice at the same moment; every device keeps
/// the grab with the earlier server timestamp (the lower side on a tie), whatever order the grabs arrive
/// in, so one player holds them on every device.
/// </summary>
public sealed class DiceSet
{
    DiceController[] _allDice = [];
    bool _allDiceWithThird;

    public static DiceSet One => Device.Current.Single<DiceSet>();

    public DiceController? MainDie { get; private set; }
    public DiceController? OtherDieA { get; private set; }
    public DiceController? OtherDieB { get; private set; }

    /// <summary>The side that holds the dice, −1 for none.</summary>
    public int Holder { get; private set; } = -1;

    int _holdTimestamp;
    long _stampFrame = -1;
    int _frameStamp;

    /// <summary>Every die made, the hidden third one too.</summary>
    public IEnumerable<DiceController> AllMade =>
        new[] { MainDie, OtherDieA, OtherDieB }.OfType<DiceController>().Where(die => !die.GameObject.IsDestroyed);

    /// <summary>
    /// One server timestamp for everything the dice send in one frame, so the dice of one gesture carry the
    /// same order and stay together against another player's gesture.
    /// </summary>
    public int StampOfThisFrame()
    {
        var frame = Device.Current.Clock.FrameCount;
        if (frame != _stampFrame)
        {
            _stampFrame = frame;
            _frameStamp = Network.TableNetwork.Current.ServerTimestamp;
        }
        return _frameStamp;
    }

    /// <summary>The main die, die A, and die B while three dice are in play; dice not yet made are left out.</summary>
    public IReadOnlyList<DiceController> AllDice
    {
        get
        {
            var withThird = Globals.Dice3;
            if (_allDiceWithThird != withThird || _allDice.Length == 0 || _allDice.Any(die => die.GameObject.IsDestroyed))
            {
                _allDiceWithThird = withThird;
                _allDice = new[] { MainDie, OtherDieA, withThird ? OtherDieB : null }
                    .OfType<DiceController>().Where(die => !die.GameObject.IsDestroyed).ToArray();
            }
            return _allDice;
        }
    }

    /// <summary>The mean position of the dice in play; the origin when there are none.</summary>
    public Vector3 MiddlePosition
    {
        get
        {
            var dice = AllDice;
            if (dice.Count == 0) return Vector3.Zero;
            var sum = Vector3.Zero;
            foreach (var die in dice) sum += die.Transform.Position;
            return sum / dice.Count;
        }
    }

    /// <summary>
    /// Takes a new die by the index of its name, replacing one of an earlier set. A new main die begins a
    /// new set, which nobody holds yet, whatever became of a grab of the set before.
    /// </summary>
    public void Register(DiceController die)
    {
        switch (die.MyIdx)
        {
            case 0:
                MainDie = die;
                ResetHold();
                break;
            case 1: OtherDieA = die; break;
            default: OtherDieB = die; break;
        }
        _allDice = [];
    }

    public void Forget(DiceController die)
    {
        if (MainDie == die) MainDie = null;
        if (OtherDieA == die) OtherDieA = null;
        if (OtherDieB == die) OtherDieB = null;
        _allDice = [];
    }

    /// <summary>The side grabs the dice at the timestamp unless another side's earlier grab still holds them.</summary>
    public void HoldPlease(int side, int timestamp)
    {
        if (!TableSide.IsSide(side)) return;
        if (Holder >= 0 && Holder != side && Globals.IsEarlierTimestamp(_holdTimestamp, Holder, timestamp, side)) return;
        Holder = side;
        _holdTimestamp = timestamp;
    }

    /// <summary>A side lets go, or its player left the room mid-drag; a late release of a side that lost the dice changes nothing.</summary>
    public void ReleasePlease(int side)
    {
        if (Holder == side) Holder = -1;
    }

    void ResetHold() => Holder = -1;
}
