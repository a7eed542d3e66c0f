using System.Text.Json;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Ui;

public sealed partial class ChatBox
{
    /// <summary>How long a returning device waits for the table's chat lines before it keeps what it has.</summary>
    public const double RESTORE_WAIT_SECONDS = 30;

    /// <summary>The table's chat lines as the restorer shows them: each side's shown bubbles, oldest first, with their numbers.</summary>
    sealed record ChatLines(int[] Next, ChatLine[] Lines);

    sealed record ChatLine(int Side, int Id, string Text);

    ReconnectHandler? _reconnect;
    int _awaitedRestorer;
    double _restoreAskedAt;
    readonly List<Action> _sinceRestoreAsked = new();

    void FollowReturns()
    {
        _reconnect = ReconnectHandler.One;
        if (_reconnect != null) _reconnect.RestoreAsked += OnRestoreAsked;
    }

    void StopFollowingReturns()
    {
        if (_reconnect != null) _reconnect.RestoreAsked -= OnRestoreAsked;
    }

    /// <summary>
    /// A player is back: the restorer sends the chat it shows to the returning player, who waits for it
    /// and meanwhile keeps what arrives, to lay it over the lines it gets.
    /// </summary>
    void OnRestoreAsked(int returningActor, int restorerActor)
    {
        var net = TableNetwork.Current;
        if (restorerActor == net.LocalActor && returningActor != net.LocalActor)
            SendToAllViaServer(nameof(RestoreChatLinesPlease), returningActor, WriteLines());
        if (returningActor != net.LocalActor) return;
        _awaitedRestorer = restorerActor;
        _restoreAskedAt = Device.Clock.Time;
        _sinceRestoreAsked.Clear();
    }

    bool IsAwaitingLines => _awaitedRestorer != 0 && Device.Clock.Time - _restoreAskedAt < RESTORE_WAIT_SECONDS;

    /// <summary>What reached this device while it waited for the table's lines is laid over them once they come.</summary>
    void KeepWhileAwaitingLines(Action change)
    {
        if (IsAwaitingLines) _sinceRestoreAsked.Add(change);
    }

    string WriteLines()
    {
        var lines = new List<ChatLine>();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
            lines.AddRange(_messages[side].Where(m => !m.IsVanishing).Select(m => new ChatLine(side, m.Id, m.Text)));
        return JsonSerializer.Serialize(new ChatLines(_nextId.ToArray(), lines.ToArray()));
    }

    /// <summary>
    /// The table's chat lines for a returning player, from the restorer it asked: they take the place of
    /// what that device showed, with the lines that reached it meanwhile laid over them. Outside input:
    /// a sender other than the restorer, a record that does not read, a side, number or line out of
    /// bounds is dropped with one warning.
    /// </summary>
    [TableMessage]
    public void RestoreChatLinesPlease(int returningActor, string lines)
    {
        var net = TableNetwork.Current;
        if (returningActor != net.LocalActor) return;
        var sender = CurrentMessage.SenderActor;
        if (!IsAwaitingLines || sender != _awaitedRestorer)
        {
            Device.Log.Warning($"chat lines from actor {sender}, who was not asked for them; dropped");
            return;
        }
        if (ReadLines(lines) is not { } record)
        {
            Device.Log.Warning($"chat lines from actor {sender} do not read; the chat stays as it is");
            return;
        }
        _awaitedRestorer = 0;
        foreach (var stack in _messages)
        {
            foreach (var message in stack) message.Remove();
            stack.Clear();
        }
        for (var side = 0; side < TableSide.NUM_SIDES; side++) _nextId[side] = record.Next[side];
        foreach (var line in record.Lines)
        {
            foreach (var message in _messages[line.Side]) message.Position++;
            _messages[line.Side].Add(ChatMessage.Create(this, line.Text, line.Side, line.Id, ChatMessageTemplate, MainCanvas));
        }
        PlaceStacks();
        foreach (var change in _sinceRestoreAsked) change();
        _sinceRestoreAsked.Clear();
    }

    ChatLines? ReadLines(string text)
    {
        ChatLines? record;
        try
        {
            record = JsonSerializer.Deserialize<ChatLines>(text);
        }
        catch (JsonException)
        {
            return null;
        }
        if (record?.Next is not { Length: TableSide.NUM_SIDES } next || next.Any(id => id < 0) || record.Lines is not { } lines) return null;
        foreach (var side in Enumerable.Range(0, TableSide.NUM_SIDES))
        {
            var ofSide = lines.Where(l => l?.Side == side).ToList();
            if (ofSide.Count > ChatMessage.MAX_POSITIONS || ofSide.Any(l => l.Id < 0 || l.Id >= next[side])) return null;
        }
        if (lines.Any(l => l == null || !TableSide.IsSide(l.Side) || l.Text == null || ChatText.Checked(l.Text, MAX_TEXT_LENGTH, Device.Log, "restored chat line") != l.Text))
            return null;
        return record;
    }
}
