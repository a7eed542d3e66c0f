using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The two word strips along the left and right edges of the screen: a tap on a word calls it, and on
/// every device the word flies up near the caller's side with a spoken clip and the last-discard
/// reminders end. The words are the table's call words, split between the strips as evenly as a blank
/// allows, each standing upright on a button two strip lines high, with a blank line between buttons.
/// </summary>
public sealed class CallPanel : NetworkedBehaviour
{
    /// <summary>The strip's first line lies this far below the top of the screen, and each line is this high, in screen heights.</summary>
    public const float FIRST_LINE = 0.16f;
    public const float LINE_HEIGHT = 0.0329f;

    /// <summary>Strip lines that a word's button covers, and the blank line below it.</summary>
    public const int WORD_LINES = 2;
    const int LINES_PER_WORD = WORD_LINES + 1;

    /// <summary>A word's button is as wide as its word and this much more on either side, in canvas units.</summary>
    public const float WORD_PADDING = 12;
    const float WORD_FONT_SIZE = 22;

    /// <summary>The buttons stand this far in from the screen's side edge, in canvas units.</summary>
    const float WORD_INSET = 8;

    /// <summary>The longest call word taken from the network.</summary>
    public const int MAX_WORD_LENGTH = 40;

    const float TWO_FINGER_SECONDS = 0.3f;

    readonly List<CallItem>[] _items = { new(), new() };
    readonly float[] _reach = new float[2];
    readonly List<CallWord> _words = new();
    bool _selected;
    float _timeSelected;
    Vector3 _origMousePos;
    Vector3 _lastMousePos;
    bool _isTouch;

    /// <summary>The left (0) and right (1) strips: each holds its words' buttons, from its top down.</summary>
    public UiElement[] CallPanels { get; set; } = [];

    /// <summary>The spoken clips by name; the last is the one for words no other clip matches.</summary>
    public string[] CallClips { get; set; } = [];

    public Func<UiLabel> CallWordTemplate { get; set; } = null!;
    public UiElement MainCanvas { get; set; } = null!;

    public static CallPanel One =>
        Device.Current.Single<UiSingles>().CallPanel ?? throw new InvalidOperationException("no call panel in this scene");

    public static CallPanel? OneOrNull => Device.Current.Single<UiSingles>().CallPanel;

    public IReadOnlyList<CallItem> ItemsOf(int edge) => _items[edge];

    public IReadOnlyList<CallWord> Words => _words;

    /// <summary>How far in from its side of the screen a strip's buttons reach, in canvas units; 0 while there are none.</summary>
    public float StripWidth(int edge) => _reach[edge] * Globals.CANVAS_HEIGHT;

    /// <summary>The heights a strip's buttons cover, in canvas units from the bottom of the screen; empty while there are none.</summary>
    public (float Bottom, float Top) StripSpan(int edge)
    {
        var items = _items[edge];
        if (items.Count == 0) return (0, 0);
        var top = (1 - FIRST_LINE) * Globals.CANVAS_HEIGHT;
        return (top - (items[^1].End + 1) * LINE_HEIGHT * Globals.CANVAS_HEIGHT, top);
    }

    protected override void Awake() => Device.Single<UiSingles>().CallPanel = this;

    protected override void OnDestroy()
    {
        if (OneOrNull == this) Device.Single<UiSingles>().CallPanel = null;
    }

    /// <summary>Builds the strips from the table's call words, shown while the player wants call buttons.</summary>
    public void SetUp()
    {
        var (left, right) = SplitWords(Globals.CallWords);
        var parts = new[] { left, right };
        for (var edge = 0; edge < 2; edge++)
        {
            var words = parts[edge].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            _items[edge].Clear();
            _reach[edge] = 0;
            if (Globals.CallButtons)
                for (var k = 0; k < words.Length; k++)
                    _items[edge].Add(new CallItem(edge, k * LINES_PER_WORD, k * LINES_PER_WORD + WORD_LINES - 1, words[k], this));
            if (edge < CallPanels.Length) BuildStrip(CallPanels[edge], edge, words);
        }
    }

    /// <summary>
    /// Puts a button per word on the strip, its line's top down from the strip's top, inside the side
    /// margin, which the screen's shape may have changed; a press reaches as far from the edge as the
    /// widest button.
    /// </summary>
    void BuildStrip(UiElement strip, int edge, string[] words)
    {
        foreach (var old in strip.Children.ToList()) old.Destroy();
        strip.SetActive(Globals.CallButtons);
        strip.AnchoredPosition = strip.AnchoredPosition with { X = edge == 0 ? Globals.SideCushion : -Globals.SideCushion };
        var labels = words.Select(word => new UiLabel("CallWordLabel")
        {
            Text = word, FontSize = WORD_FONT_SIZE, Bold = true, Colour = WordText, RichText = false, WordWrap = false,
            Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle,
        }).ToList();
        // The buttons of a strip are as wide as its longest word, so they line up.
        var width = labels.Count == 0 ? 0 : labels.Max(label => label.Layout.Bounds.Width) + 2 * WORD_PADDING;
        var line = LINE_HEIGHT * Globals.CANVAS_HEIGHT;
        var inset = edge == 0 ? WORD_INSET : -WORD_INSET;
        for (var k = 0; k < labels.Count; k++)
        {
            var button = strip.Add(new UiPanel("CallWord" + words[k]) { Colour = WordButton, CornerRadius = 10, RaycastTarget = false });
            button.Place(new Vector2(edge, 1), new Vector2(inset, -k * LINES_PER_WORD * line), new Vector2(width, WORD_LINES * line));
            button.Add(labels[k]).Stretch();
        }
        _reach[edge] = (WORD_INSET + width) / Globals.CANVAS_HEIGHT;
    }

    static readonly Vector4 WordButton = UiColours.Rgb(8, 30, 21, 0.72f);
    static readonly Vector4 WordText = UiColours.Rgb(240, 236, 222);

    /// <summary>
    /// The words in upper case with single blanks, cut at the blank that leaves the two parts closest
    /// in length (the leftmost on a tie); without a blank everything goes to the right.
    /// </summary>
    public static (string Left, string Right) SplitWords(string words)
    {
        var text = words.Trim().ToUpperInvariant();
        while (text.Contains("  ", StringComparison.Ordinal)) text = text.Replace("  ", " ", StringComparison.Ordinal);
        var best = -1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Imbalance(text, i) < Imbalance(text, best)))
                best = i;
        return best < 0 ? ("", text) : (text[..best], text[(best + 1)..]);
    }

    static int Imbalance(string text, int blank) => Math.Abs(blank - (text.Length - 1 - blank));

    /// <summary>A press on a word of the nearer strip selects it; one on the blank line above a word is taken and calls nothing.</summary>
    public bool MouseButtonDown(Vector3 mousePos)
    {
        if (!Globals.CallButtons) return false;
        var height = Device.Screen.Height;
        if (height <= 0 || Globals.CushionedRelativeDistanceFromEdge(mousePos.X, out var edge) > _reach[edge]) return false;
        var line = (int)MathF.Floor((1 - mousePos.Y / height - FIRST_LINE) / LINE_HEIGHT);
        if (line < 0) return false;
        var taken = false;
        foreach (var item in _items[edge])
        {
            if (item.Covers(line))
            {
                item.Select();
                taken = true;
                break;
            }
            if (item.Start == line + 1)
            {
                taken = true;
                break;
            }
        }
        if (!taken) return false;
        _selected = true;
        _timeSelected = 0;
        _origMousePos = _lastMousePos = mousePos;
        _isTouch = Device.Input.TouchCount > 0;
        return true;
    }

    protected override void Update()
    {
        for (var i = _words.Count - 1; i >= 0; i--)
            if (_words[i].Update())
                _words.RemoveAt(i);
        if (_selected) FollowPress();
    }

    void FollowPress()
    {
        var input = Device.Input;
        _timeSelected += Device.Clock.DeltaTime;
        if (input.TouchCount > 1 && _timeSelected < TWO_FINGER_SECONDS)
        {
            _selected = false;
            UnselectAll();
            return;
        }
        var held = _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
        if (held)
        {
            _lastMousePos = Globals.MousePosition;
            return;
        }
        _selected = false;
        if (!Globals.isClickPermissive(_origMousePos, _lastMousePos, _isTouch))
        {
            UnselectAll();
            return;
        }
        foreach (var strip in _items)
            foreach (var item in strip)
                item.Execute();
    }

    void UnselectAll()
    {
        foreach (var strip in _items)
            foreach (var item in strip)
                item.Unselect();
    }

    /// <summary>
    /// A player calls a word: that player's word still flying ends, the new one flies with its clip,
    /// and the last-discard reminders stop. Outside input: the side must be the sender's, the word short
    /// and free of control characters.
    /// </summary>
    [TableMessage]
    public void SendCallWord(string text, int side)
    {
        if (!TableSide.IsSide(side))
        {
            Device.Log.Warning($"call for side {side}; dropped");
            return;
        }
        if (!IsSenderSide(side) || ChatText.Checked(text, MAX_WORD_LENGTH, Device.Log, "call word") is not { } word) return;
        var sideFromLocal = (side - TableSide.ViewSide + 4) % 4;
        foreach (var flying in _words.Where(w => w.SideFromLocal == sideFromLocal).ToList())
        {
            flying.End();
            _words.Remove(flying);
        }
        _words.Add(CallWord.Create(word, side, CallWordTemplate, MainCanvas));
        if (Globals.CallVolume > 0 && CallClips.Length > 0)
            Device.Audio.Play(ChooseClip(CallClips, word), Globals.CallVolume * 0.01f);
        GameController.OneOrNull?.StopAllTileReminders();
    }

    /// <summary>
    /// The clip named as the word; else the one whose name and the word share most; else the last, the
    /// clip for any word.
    /// </summary>
    public static string ChooseClip(IReadOnlyList<string> clips, string text)
    {
        var best = clips.Count - 1;
        var bestScore = 0f;
        for (var i = 0; i < clips.Count - 1; i++)
        {
            var name = clips[i].ToUpperInvariant();
            if (name == text) return clips[i];
            var score = Globals.MatchScore(name, text) + Globals.MatchScore(text, name);
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return clips[best];
    }
}
