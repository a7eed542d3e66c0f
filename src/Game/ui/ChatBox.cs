using System.Globalization;
using System.Numerics;
using System.Text;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Short messages on the table screen, each player's stacked near that player's side: pulling down
/// from the far strip of the table, or Enter, opens the input; a click on an own message edits it; dragging a
/// stack to a screen edge clears it (one's own for everyone, another's only here). Every line goes
/// through the server, so every device builds the same stacks in the same order and numbers each
/// side's bubbles alike; an edit names its bubble by that number. A player who comes back to the table
/// gets the chat from the player who restores the table.
/// </summary>
public sealed partial class ChatBox : NetworkedBehaviour
{
    public const float INPUT_POS = 170;
    public const int SINGLE_LINE = 10;

    /// <summary>The longest line taken from the network; the input holds fewer, leaving room for an answer.</summary>
    public const int MAX_TEXT_LENGTH = 200;
    public const int INPUT_CHARACTER_LIMIT = 100;

    /// <summary>A wrapped line is closed before it reaches this many characters.</summary>
    const int WRAP_LENGTH = 22;
    const string CONTINUATION = "_ ";
    const string SUM_LINE = "=";

    const float INPUT_WIDTH = 420;
    const float INPUT_HEIGHT = 80;
    const float PULL_TO_SHOW = 0.015f;
    const float PULL_TO_CANCEL = 0.3f;
    const float TOUCH_SLACK = 0.9f;
    const float MOUSE_SLACK = 0.1f;
    const float CLEARING_EDGE = 0.05f;
    const float TWO_FINGER_SECONDS = 0.3f;

    /// <summary>The far strip of the table, in the local player's frame, where a press starts the pull-down.</summary>
    const float OPEN_DEPTH = 0.27f;
    const float OPEN_HALF_WIDTH = 0.25f;

    readonly List<ChatMessage>[] _messages = NewStacks();
    readonly int[] _nextId = new int[TableSide.NUM_SIDES];
    UiTextField? _chatInput;
    bool _accepting;
    bool _selected;
    float _timeSelected;
    Vector3 _origMousePos;
    Vector3 _lastMousePos;
    bool _isTouch;
    bool _draggingAMessage;
    int _draggingMessageSide;
    int _draggingMessageIdx;
    ChatMessage? _editingMessage;
    bool _keysWereTyping;
    (Vector3, Quaternion, float, int, int) _layoutKey;

    public Func<UiTextField> ChatInputTemplate { get; set; } = null!;

    /// <summary>A bubble: an element holding a label for the text and, behind it, a background named "Image".</summary>
    public Func<UiElement> ChatMessageTemplate { get; set; } = null!;

    /// <summary>The canvas layer that holds the bubbles and the input.</summary>
    public UiElement MainCanvas { get; set; } = null!;

    public static ChatBox One =>
        Device.Current.Single<UiSingles>().ChatBox ?? throw new InvalidOperationException("no chat in this scene");

    public static ChatBox? OneOrNull => Device.Current.Single<UiSingles>().ChatBox;

    /// <summary>A press belongs to the chat, or the input is shown: a tile let go now goes back where it came from.</summary>
    public bool IsActive => _selected || (_chatInput?.ActiveSelf ?? false);

    /// <summary>The text being typed.</summary>
    public string InputText => _chatInput?.Text ?? "";

    static List<ChatMessage>[] NewStacks() =>
        Enumerable.Range(0, TableSide.NUM_SIDES).Select(_ => new List<ChatMessage>()).ToArray();

    protected override void Awake() => Device.Single<UiSingles>().ChatBox = this;

    protected override void OnDestroy()
    {
        StopFollowingReturns();
        if (OneOrNull == this) Device.Single<UiSingles>().ChatBox = null;
    }

    protected override void Start()
    {
        _selected = false;
        _editingMessage = null;
        ResetChatInput();
        FollowReturns();
    }

    public int GetNumMessages(int side) => TableSide.IsSide(side) ? _messages[side].Count : 0;

    /// <summary>The bubbles of the player at that place from the local seat (0 own, 1 right, 2 opposite, 3 left).</summary>
    internal int BubblesSeenAt(int sideFromLocal) => GetNumMessages((sideFromLocal + TableSide.ViewSide) % 4);

    /// <summary>The texts of a side's bubbles still shown, oldest first.</summary>
    public IReadOnlyList<string> ShownTexts(int side) =>
        TableSide.IsSide(side) ? _messages[side].Where(m => !m.IsVanishing).Select(m => m.Text).ToList() : [];

    internal IReadOnlyList<ChatMessage> MessagesOf(int side) => _messages[side];

    // ---- the input

    void ResetChatInput()
    {
        _chatInput?.Destroy();
        var input = ChatInputTemplate();
        input.CharacterLimit = INPUT_CHARACTER_LIMIT;
        input.Submitted += _ => OnEndEdit(cancelled: false);
        input.Cancelled += () => OnEndEdit(cancelled: true);
        MainCanvas.Add(input);
        _chatInput = input;
        _accepting = false;
        PlaceInput(INPUT_POS);
        input.SetActive(false);
    }

    /// <summary>The input hangs from the top of the screen with its top edge this far below it, in canvas units.</summary>
    void PlaceInput(float distanceFromTop)
    {
        _chatInput!.AnchorMin = _chatInput.AnchorMax = new Vector2(0.5f, 1);
        _chatInput.Pivot = new Vector2(0.5f, 1);
        _chatInput.AnchoredPosition = new Vector2(0, -distanceFromTop);
        _chatInput.SizeDelta = new Vector2(INPUT_WIDTH, INPUT_HEIGHT);
    }

    /// <summary>Shows the input ready for typing, holding the text, and gives it the keyboard.</summary>
    void OpenInput(string text, ChatMessage? editing)
    {
        var input = _chatInput!;
        PlaceInput(INPUT_POS);
        input.SetActive(true);
        input.Text = text;
        _editingMessage = editing;
        _accepting = true;
        input.Canvas?.Focus(input);
    }

    void HideInput()
    {
        _accepting = false;
        _chatInput!.SetActive(false);
    }

    /// <summary>The field's editing ends: Enter sends, Escape gives up, losing the focus sends too.</summary>
    void OnEndEdit(bool cancelled)
    {
        if (!_accepting) return;
        var editing = _editingMessage;
        _editingMessage = null;
        var text = _chatInput!.Text;
        if (cancelled)
        {
            HideInput();
            return;
        }
        var side = TableSide.LocalSide;
        var editingId = editing != null && _messages.Any(stack => stack.Contains(editing)) ? editing.Id : -1;
        if (text.Length == 0)
        {
            HideInput();
            if (editingId >= 0 && TableSide.IsSide(side)) SendToAllViaServer(nameof(SendChatText), "", side, editingId);
            return;
        }
        if (TableSide.IsSide(side))
        {
            var line = text == SUM_LINE ? SumUpNumbers(editing) : TextCalculator.One.Calculate(text);
            SendToAllViaServer(nameof(SendChatText), line, side, editingId);
        }
        ResetChatInput();
        OpenInput("", null);
    }

    /// <summary>Sends a line as the local player's own, unwrapped and new.</summary>
    public void Log(string message)
    {
        var side = TableSide.LocalSide;
        if (TableSide.IsSide(side)) SendToAllViaServer(nameof(SendChatText), message, side - SINGLE_LINE, -1);
    }

    /// <summary>"=" and the numbers of the local player's messages, then their sum; the message being edited is left out.</summary>
    string SumUpNumbers(ChatMessage? toExclude)
    {
        var side = TableSide.LocalSide;
        var texts = _messages[side].Where(m => m != toExclude).Select(m => m.Text).ToList();
        var numbers = new List<int>();
        for (var i = 0; i < texts.Count; i++)
        {
            var continues = i + 1 < texts.Count && texts[i + 1].StartsWith('_');
            numbers.AddRange(NumbersIn(texts[i], continues));
        }
        if (numbers.Count == 0) return "= 0";
        var line = new StringBuilder("= ").Append(Number(numbers[0]));
        foreach (var number in numbers.Skip(1)) line.Append('+').Append(Number(number));
        return line.Append("= ").Append(numbers.Sum(n => (long)n).ToString(CultureInfo.InvariantCulture)).ToString();
    }

    /// <summary>The digit runs that end a phrase: before ".", "," or ";", or at the end of a text that does not go on in the next message.</summary>
    internal static IEnumerable<int> NumbersIn(string text, bool continuesOnNext)
    {
        var i = 0;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                i++;
                continue;
            }
            var start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            var taken = i < text.Length ? text[i] is '.' or ',' or ';' : !continuesOnNext;
            // A run too long for a whole number is no amount anybody typed.
            if (taken && int.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                yield return number;
        }
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- presses

    /// <summary>A press on a bubble: the local side's bubbles are tried first without slack, then each side's with it.</summary>
    public bool MouseButtonDownOnMessage(Vector3 mousePos, bool isTouch)
    {
        var point = new Vector2(mousePos.X, mousePos.Y);
        var local = TableSide.LocalSide;
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var stack = _messages[side];
            var idx = side == local ? stack.FindIndex(m => m.IsHit(point, 0)) : -1;
            if (idx < 0) idx = stack.FindIndex(m => m.IsHit(point, isTouch ? TOUCH_SLACK : MOUSE_SLACK));
            if (idx < 0) continue;
            _selected = true;
            _draggingAMessage = true;
            _draggingMessageSide = side;
            _draggingMessageIdx = idx;
            _origMousePos = _lastMousePos = mousePos;
            _timeSelected = 0;
            _isTouch = Device.Input.TouchCount > 0;
            return true;
        }
        return false;
    }

    /// <summary>A press on the middle of the far strip of the table starts the pull-down that opens the input.</summary>
    public bool MouseButtonDownToOpen(Vector3 hitPos)
    {
        if (!IsPullStrip(hitPos)) return false;
        StartDragging();
        return true;
    }

    /// <summary>Whether a table point lies on the far strip, in front of the player opposite, where a press opens the chat.</summary>
    public static bool IsPullStrip(Vector3 hitPos)
    {
        var (x, z) = TableSide.ViewSide switch
        {
            0 => (hitPos.X, hitPos.Z),
            1 => (hitPos.Z, -hitPos.X),
            2 => (-hitPos.X, -hitPos.Z),
            _ => (-hitPos.Z, hitPos.X),
        };
        return z > OPEN_DEPTH && MathF.Abs(x) < OPEN_HALF_WIDTH;
    }

    /// <summary>Starts the pull-down from where the pointer is.</summary>
    public void StartDragging()
    {
        _selected = true;
        _timeSelected = 0;
        _origMousePos = _lastMousePos = Globals.MousePosition;
        _isTouch = Device.Input.TouchCount > 0;
        _draggingAMessage = false;
    }

    /// <summary>A tile being dragged far down cancels a pull-down that began with it.</summary>
    public void TryCancelDragging()
    {
        if (_selected && !_draggingAMessage && PullDistance(Globals.MousePosition) > PULL_TO_CANCEL) CancelDragging();
    }

    float PullDistance(Vector3 pointer)
    {
        var height = Device.Screen.Height;
        return height > 0 ? (_origMousePos.Y - pointer.Y) / height : 0;
    }

    protected override void Update()
    {
        FollowTheView();
        UpdateMessages();
        if (_selected) FollowPress();
        // Clicking elsewhere takes the focus: that ends the entry as Enter would.
        if (_accepting && !_chatInput!.IsFocused) OnEndEdit(cancelled: false);
        else if (EnterOpensInput()) OpenInput("", null);
    }

    // Whether some field held the keyboard as this frame began: an Enter that ended the typing there opens nothing.
    protected override void LateUpdate() => _keysWereTyping = UiCanvas.IsTyping(Device);

    /// <summary>Enter at the table, with no field, menu, help or settings in front of it, opens the input for a new line.</summary>
    bool EnterOpensInput() =>
        Device.Input.GetKeyDown(Key.Enter) && !_accepting && !_keysWereTyping && !UiCanvas.IsTyping(Device) && TableSide.IsSide(TableSide.LocalSide)
        && !ButtonHandler.IsMenuOpen && HelpKeeper.Panel is not { IsOpen: true } && Persistence.Settings.One?.Dialog?.Root.ActiveInHierarchy != true;

    void FollowPress()
    {
        var input = Device.Input;
        _timeSelected += Device.Clock.DeltaTime;
        if (input.TouchCount > 1 && _timeSelected < TWO_FINGER_SECONDS)
        {
            CancelDragging();
            return;
        }
        var held = _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
        if (!held)
        {
            StopDragging(_lastMousePos);
            return;
        }
        _lastMousePos = Globals.MousePosition;
        if (_draggingAMessage) DisplaceStack(_draggingMessageSide, ToVector2(_lastMousePos - _origMousePos));
        else FollowPull(_lastMousePos);
    }

    void FollowPull(Vector3 pointer)
    {
        if (PullDistance(pointer) <= PULL_TO_SHOW) return;
        var input = _chatInput!;
        input.SetActive(true);
        var scale = input.Canvas?.Scale ?? 1;
        PlaceInput(Math.Min((Device.Screen.Height - pointer.Y) / scale, INPUT_POS));
    }

    void StopDragging(Vector3 pointer)
    {
        _selected = false;
        if (!_draggingAMessage)
        {
            if (PullDistance(pointer) <= PULL_TO_SHOW) HideInput();
            else OpenInput("", null);
            return;
        }
        var side = _draggingMessageSide;
        var stack = _messages[side];
        DisplaceStack(side, Vector2.Zero);
        if (Globals.isClick(_origMousePos, pointer, _isTouch))
        {
            if (side == TableSide.LocalSide && _draggingMessageIdx < stack.Count)
                OpenInput(stack[_draggingMessageIdx].Text, stack[_draggingMessageIdx]);
            return;
        }
        if (!IsNearScreenEdge(pointer)) return;
        if (side == TableSide.LocalSide) SendToAllViaServer(nameof(RemoveChatMessages), side);
        else RemoveChatMessagesPlease(side);
    }

    bool IsNearScreenEdge(Vector3 pointer)
    {
        var screen = Device.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return false;
        var x = pointer.X / screen.Width;
        var y = pointer.Y / screen.Height;
        return x < CLEARING_EDGE || x > 1 - CLEARING_EDGE || y < CLEARING_EDGE || y > 1 - CLEARING_EDGE;
    }

    void CancelDragging()
    {
        _selected = false;
        if (_draggingAMessage) DisplaceStack(_draggingMessageSide, Vector2.Zero);
        else HideInput();
    }

    void DisplaceStack(int side, Vector2 displacement)
    {
        foreach (var message in _messages[side]) message.Displacement = displacement;
    }

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    // ---- the stacks

    /// <summary>
    /// A line from a side: an edit of one of its shown bubbles (emptied, it vanishes), or new bubbles cut
    /// into lines of fewer than 22 characters, the later ones beginning with "_ ". Outside input: a side
    /// that is not the sender's, control characters or a text beyond the limit are refused or cut.
    /// </summary>
    [TableMessage]
    public void SendChatText(string text, int sideCode, int editingMessageId)
    {
        var side = sideCode < 0 ? sideCode + SINGLE_LINE : sideCode;
        if (!TableSide.IsSide(side))
        {
            Device.Log.Warning($"chat line for side code {sideCode}; dropped");
            return;
        }
        if (!IsSenderSide(side) || ChatText.Checked(text, MAX_TEXT_LENGTH, Device.Log, "chat line") is not { } line) return;
        var unwrapped = sideCode < 0;
        ApplyLine(side, line, unwrapped, editingMessageId);
        KeepWhileAwaitingLines(() => ApplyLine(side, line, unwrapped, editingMessageId));
    }

    void ApplyLine(int side, string line, bool unwrapped, int editingMessageId)
    {
        var stack = _messages[side];
        // An edit names its bubble by number: one that has vanished here, pushed out or cleared, stays gone,
        // whether or not its shrinking has ended on this device yet.
        if (editingMessageId >= 0)
        {
            if (stack.Find(m => m.Id == editingMessageId) is { IsVanishing: false } edited)
            {
                if (line.Length == 0) edited.Destroy();
                else edited.Text = line;
            }
            return;
        }
        foreach (var piece in unwrapped ? [line] : WrapLines(line))
        {
            foreach (var message in stack) message.Position++;
            stack.Add(ChatMessage.Create(this, piece, side, _nextId[side]++, ChatMessageTemplate, MainCanvas));
        }
        PlaceStacks();
    }

    /// <summary>Words joined by single blanks into lines shorter than 22 characters; a longer word stays whole.</summary>
    internal static List<string> WrapLines(string text)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length == 0) line.Append(word);
            else if (line.Length + 1 + word.Length >= WRAP_LENGTH)
            {
                lines.Add(line.ToString());
                line.Clear().Append(CONTINUATION).Append(word);
            }
            else line.Append(' ').Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>Clears one's own stack on every device.</summary>
    [TableMessage]
    public void RemoveChatMessages(int side)
    {
        if (!TableSide.IsSide(side) || !IsSenderSide(side)) return;
        RemoveChatMessagesPlease(side);
        KeepWhileAwaitingLines(() => RemoveChatMessagesPlease(side));
    }

    public void RemoveChatMessagesPlease(int side)
    {
        if (!TableSide.IsSide(side)) return;
        foreach (var message in _messages[side]) message.Destroy();
    }

    /// <summary>Each frame, newest first: a bubble that has gone leaves its stack and the older ones close the gap.</summary>
    void UpdateMessages()
    {
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var stack = _messages[side];
            var removed = false;
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                if (!stack[i].Update()) continue;
                stack.RemoveAt(i);
                removed = true;
                for (var older = 0; older < i; older++) stack[older].Position--;
            }
            if (removed) PlaceStacks();
        }
    }

    /// <summary>
    /// The stacks stand beside the walls as the camera sees them: when the view or the screen changes,
    /// every bubble is placed again. A zoom is left alone, so the bubbles stay where they were.
    /// </summary>
    void FollowTheView()
    {
        if (GameController.OneOrNull?.zoomStart != null) return;
        var key = ChatLayout.Key();
        if (key == _layoutKey) return;
        _layoutKey = key;
        PlaceStacks();
    }

    /// <summary>
    /// Where a stack stands can depend on how many bubbles it and the others hold (a centred stack, one
    /// above another), so every bubble is placed again whenever a stack changes.
    /// </summary>
    void PlaceStacks()
    {
        foreach (var stack in _messages)
            foreach (var message in stack)
                message.Place();
    }

    /// <summary>The players of two seats change places, and their stacks with them.</summary>
    public void SwapSides(int oldSide, int newSide)
    {
        if (!TableSide.IsSide(oldSide) || !TableSide.IsSide(newSide) || oldSide == newSide) return;
        (_messages[oldSide], _messages[newSide]) = (_messages[newSide], _messages[oldSide]);
        (_nextId[oldSide], _nextId[newSide]) = (_nextId[newSide], _nextId[oldSide]);
        foreach (var stack in _messages)
            foreach (var message in stack)
                message.SwapSides(oldSide, newSide);
        PlaceStacks();
    }

    /// <summary>Seats in a new order: for each new side, the old side numbered from 1.</summary>
    public void ReorderAccordingTo(IReadOnlyList<int> permutation)
    {
        if (permutation.Count != TableSide.NUM_SIDES || permutation.Any(old => old is < 1 or > TableSide.NUM_SIDES)
            || permutation.Distinct().Count() != TableSide.NUM_SIDES) return;
        var oldStacks = _messages.ToArray();
        var oldIds = _nextId.ToArray();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            _messages[side] = oldStacks[permutation[side] - 1];
            _nextId[side] = oldIds[permutation[side] - 1];
            foreach (var message in _messages[side]) message.MoveToSide(side);
        }
        PlaceStacks();
    }
}
