using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// Discards: the piles laid out on every device after a discard, a fresh discard shown enlarged and
/// shrinking into its place, and the nudge that reminds the table of the last discard until somebody
/// acts. The animation and the nudges run on the tile's owner; the others see them through its pose.
/// </summary>
public sealed partial class TileController
{
    public const float SCALE_ENLARGED = 1.2f;
    public const float LIFT_ENLARGED = 0.016f;
    public const float ANIMATION_TIME = 1.6f;
    public const float REMINDER_TIME = 0.4f;
    public const float WAIT_FOR_REMINDER_TIME_FIRST = 1.5f;
    public const float WAIT_FOR_REMINDER_TIME_REPEATED = 3f;

    const float REMINDER_AMPLITUDE = 0.0027f;

    // The nudge goes to the pile owner's right and towards the pile owner.
    static readonly Vector2 ReminderDirection = new(1.6f, 2.2f);

    float _scalingToCemeteryTimeRemaining;
    float _scalingToCemeteryHeight;
    float _reminderTimeRemaining;
    Vector3 _posBeforeReminder;
    bool _reminderIsAllowed;
    Routine? _reminderRoutine;

    public bool IsScalingToCemetery => _scalingToCemeteryTimeRemaining > 0;

    public bool IsReminding => _reminderTimeRemaining > 0;

    /// <summary>Reminders may run: no shrinking animation is under way and they were not stopped.</summary>
    public bool ReminderIsAllowed => _scalingToCemeteryTimeRemaining <= 0 && _reminderIsAllowed;

    /// <summary>After a drop that touched a discard pile: every device lays out the piles, this tile enlarged.</summary>
    public void fixPlayerCemeterySpacing(int idxToFlipUp, int idxToRiichi) =>
        SendInDropOrder(nameof(fixPlayerCemeterySpacingPlease), idxToFlipUp, idxToRiichi);

    [TableMessage]
    public void fixPlayerCemeterySpacingPlease(int idxToFlipUp, int idxToRiichi)
    {
        // The indexes come from another device.
        if (!IsTileOrNone(idxToFlipUp) || !IsTileOrNone(idxToRiichi))
        {
            Device.Log.Warning($"discard layout with tiles {idxToFlipUp} to flip up and {idxToRiichi} to lay sideways dropped: no such tile");
            return;
        }
        if (!Rules.MayLayOutPiles(CurrentMessage, this, idxToFlipUp, idxToRiichi)) return;
        GameController.one.RearrangeCemeteryTiles(idxToFlipUp, myIdx, idxToRiichi);
    }

    /// <summary>
    /// Lays out the four discard piles in discard order. The riichi tile lies sideways, the fresh discard
    /// upright, any other keeps lying as it did; face-down discards stay face down except the one to flip up.
    /// </summary>
    public static void FixPlayerCemeterySpacingPrettyPlease(int idxToFlipUp, int idxToEnlarge, int idxToRiichi)
    {
        var table = GameController.one;
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var counterSlots = CounterSlots(side);
            var pile = PileInOrder(table, side);
            foreach (var tileC in pile)
            {
                if (tileC.myIdx == idxToRiichi) tileC._isSideways = true;
                else if (tileC.myIdx == idxToEnlarge) tileC._isSideways = false;
            }

            var places = CemeteryPlaces(side, pile.Select(t => t._isSideways).ToList(), counterSlots);
            for (var k = 0; k < pile.Count; k++)
            {
                var tileC = pile[k];
                var place = places[k];
                var euler = FlipEulerAngles(tileC.IsPlacedFaceDown && tileC.myIdx != idxToFlipUp, new Vector3(0, place.RotY, 0));
                tileC.LayOut(place.Position, euler, SCALE_CEMETERY);
                if (tileC.myIdx != idxToEnlarge || !tileC.IsMine || tileC.IsHeldLocally) continue;
                tileC.Transform.Position = place.Position with { Y = LIFT_ENLARGED };
                tileC.Transform.LocalScale = SCALE_ENLARGED;
                tileC.ScaleDownToCemetery(place.Position.Y);
            }
        }
    }

    /// <summary>A side's discards in discard order; tiles the pile does not order, by index, so every device agrees.</summary>
    internal static List<TileController> PileInOrder(GameController table, int side)
    {
        var pile = TilesTagged(TableSide.GetTag(side) + GameController.CEMETERY_SUFFIX);
        pile.Sort((a, b) =>
        {
            var byOrder = table.CompareTileOrderInCemetery(side, a.myIdx, b.myIdx);
            return byOrder != 0 ? byOrder : a.myIdx.CompareTo(b.myIdx);
        });
        return pile;
    }

    /// <summary>The slots of a side's discard grid that counter tiles take, where the discards lie on top of them.</summary>
    internal static HashSet<int> CounterSlots(int side) =>
        TilesTagged(GameController.COUNTER_TAG).Select(c => PositionToCemeterySlot(c.PlacedPosition, side)).Where(slot => slot >= 0).ToHashSet();

    /// <summary>Starts the fresh discard's shrinking from its enlarged look into its resting place.</summary>
    public void ScaleDownToCemetery(float targetHeight)
    {
        _scalingToCemeteryHeight = targetHeight;
        _scalingToCemeteryTimeRemaining = ANIMATION_TIME;
        _reminderIsAllowed = true;
        SendToAll(nameof(SwitchDiscardShrinking), true);
    }

    /// <summary>Ends a shrinking under way at once, the tile at rest.</summary>
    public void CancelCemeteryScaling()
    {
        if (_scalingToCemeteryTimeRemaining <= 0) return;
        _scalingToCemeteryTimeRemaining = 0;
        Transform.LocalScale = SCALE_CEMETERY;
        Transform.Position = Transform.Position with { Y = _scalingToCemeteryHeight };
    }

    /// <summary>The tile casts its shadow while it shrinks into its place.</summary>
    [TableMessage]
    public void SwitchDiscardShrinking(bool turnOn)
    {
        if (Look is { } look) look.CastsShadow = turnOn;
    }

    /// <summary>One frame of the shrinking: fast at first, slow at the end. A tile taken over by another device stops shrinking here.</summary>
    void UpdateCemeteryScaling(float deltaSeconds)
    {
        if (_scalingToCemeteryTimeRemaining <= 0) return;
        if (!IsMine)
        {
            _scalingToCemeteryTimeRemaining = 0;
            SendToAll(nameof(SwitchDiscardShrinking), false);
            return;
        }
        _scalingToCemeteryTimeRemaining -= deltaSeconds;
        if (_scalingToCemeteryTimeRemaining > 0)
        {
            var t = 1 - _scalingToCemeteryTimeRemaining / ANIMATION_TIME;
            var s = 1 - t * t * t;
            Transform.LocalScale = float.Lerp(SCALE_CEMETERY, SCALE_ENLARGED, s);
            Transform.Position = Transform.Position with { Y = float.Lerp(_scalingToCemeteryHeight, LIFT_ENLARGED, s) };
            return;
        }
        _scalingToCemeteryTimeRemaining = 0;
        SendToAll(nameof(SwitchDiscardShrinking), false);
        Transform.LocalScale = SCALE_CEMETERY;
        Transform.Position = Transform.Position with { Y = _scalingToCemeteryHeight };
        StartRemindingAboutLastDiscard(WAIT_FOR_REMINDER_TIME_FIRST, false);
    }

    /// <summary>After a wait, nudges the tile once if it is still the table's last discard, face up, with no hand shown.</summary>
    public void StartRemindingAboutLastDiscard(float waitTime, bool forced)
    {
        if (forced) _reminderIsAllowed = true;
        StopRoutine(_reminderRoutine);
        _reminderRoutine = StartRoutine(RemindAboutLastDiscard(waitTime));
    }

    IEnumerator RemindAboutLastDiscard(float waitTime)
    {
        if (ReminderIsAllowed) yield return Wait.Seconds(waitTime);
        var table = GameController.one;
        if (!ReminderIsAllowed || !IsMine || !table.IsLastInAllCemeteries(myIdx) || IsFaceDown(Transform.EulerAngles) || table.IsAnyHandRevealed)
            yield break;
        // Taken now rather than when the reminder was set: a layout may have moved the tile during the wait.
        _posBeforeReminder = Transform.Position;
        _reminderTimeRemaining = REMINDER_TIME;
    }

    /// <summary>No more nudges for this tile until a new discard starts its own.</summary>
    public void StopReminders() => _reminderIsAllowed = false;

    /// <summary>A nudge under way ends where the tile stands, as when somebody grabs it.</summary>
    public void EndReminderNudge() => _reminderTimeRemaining = 0;

    /// <summary>One frame of a nudge: a small swing towards the pile's owner and back, then the next reminder.</summary>
    void UpdateReminder(float deltaSeconds)
    {
        if (_reminderTimeRemaining <= 0 || _scalingToCemeteryTimeRemaining > 0) return;
        if (!IsMine)
        {
            _reminderTimeRemaining = 0;
            return;
        }
        _reminderTimeRemaining -= deltaSeconds;
        if (_reminderTimeRemaining > 0)
        {
            var side = TableSide.GetSideOfTag(GameObject.Tag);
            var direction = LocalFrame.Point(side, ReminderDirection.Y, ReminderDirection.X, 0);
            Transform.Position = _posBeforeReminder + direction * (REMINDER_AMPLITUDE * MathF.Sin(_reminderTimeRemaining * MathF.PI / REMINDER_TIME));
            return;
        }
        _reminderTimeRemaining = 0;
        Transform.Position = _posBeforeReminder;
        if (ReminderIsAllowed) StartRemindingAboutLastDiscard(WAIT_FOR_REMINDER_TIME_REPEATED, false);
    }
}
