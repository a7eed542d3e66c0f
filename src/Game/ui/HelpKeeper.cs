using System.Numerics;
using com.kestrom.vantrelle;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Keeps the help panel: the lobby's keeper builds it, and carries it into the table scene when the
/// game is about to load, where the table's keeper hangs it under its anchor; so the page being read
/// and the text size survive the change of scene. The text size is stored on the device under "HS".
/// </summary>
public sealed class HelpKeeper : Behaviour
{
    public const string PREFERENCE_SCALE = "HS";
    public const float DEFAULT_SCALE = 0.1f;

    /// <summary>Canvas units of the page text at the default scale.</summary>
    public const float BASE_FONT_SIZE = 30;

    /// <summary>Canvas units the page moves for one step of the wheel.</summary>
    const float WHEEL_STEP = 60;

    static readonly float ZOOM_IN = MathF.Sqrt(1.25f);
    static readonly float ZOOM_OUT = MathF.Sqrt(0.8f);

    readonly Dictionary<string, HelpLinker> _linkers = new();
    Action? _onGettingReady;

    /// <summary>True for the lobby's keeper.</summary>
    public bool IsInitial { get; private set; }

    public HelpView? View { get; private set; }

    public UiElement? HelpGUIPanel => View?.Panel;

    /// <summary>Where the panel hangs in the table scene.</summary>
    public UiElement? GameSceneAnchor { get; private set; }

    /// <summary>The page text shown now.</summary>
    public UiLabel? HelpContent { get; internal set; }

    static HelpStatics S => Device.Current.Single<HelpStatics>();

    /// <summary>Whether the table scene's keeper holds the panel.</summary>
    public static bool IsInGame => S.IsInGame;

    /// <summary>The panel in use, if any.</summary>
    public static HelpView? Panel => S._panel;

    /// <summary>Builds the lobby's keeper and the panel in the lobby's interface, with a Help button on the given parent.</summary>
    public static HelpKeeper CreateInLobby(UiElement panelParent, UiElement buttonParent)
    {
        var keeper = new GameObject(nameof(HelpKeeper)).AddBehaviour<HelpKeeper>();
        keeper.IsInitial = true;
        keeper.InstallInitial(new HelpView(panelParent));
        AddOpenButton(buttonParent, LobbyStyle.Secondary(new UiButton("HelpButton", "Help")));
        return keeper;
    }

    /// <summary>Builds the table scene's keeper on a canvas of its own and takes the carried panel.</summary>
    public static HelpKeeper CreateInGame()
    {
        var holder = new GameObject("HelpCanvas");
        var canvas = holder.AddBehaviour<UiCanvas>();
        canvas.ReferenceHeight = Globals.CANVAS_HEIGHT;
        canvas.SortOrder = 40;
        // At the table the game menu's help item and the H key open the book.
        var anchor = canvas.Root.Add(new UiElement("HelpAnchor"));
        anchor.Stretch();
        var keeper = holder.AddBehaviour<HelpKeeper>();
        keeper.GameSceneAnchor = anchor;
        keeper.InstallInGame();
        return keeper;
    }

    static void AddOpenButton(UiElement parent, UiButton button)
    {
        parent.Add(button);
        button.Label.FontSize = 30;
        button.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(130, 60));
        button.Clicked += OnOpenButtonClicked;
    }

    void InstallInitial(HelpView view)
    {
        var statics = S;
        statics.IsInGame = false;
        if (statics._initialOne is { } earlier && earlier != this && !earlier.GameObject.IsDestroyed) GameObject.Destroy(earlier.GameObject);
        statics._initialOne = this;
        statics._panel = view;
        statics._hasLastScale = false;
        Adopt(view, newView: true);
        _onGettingReady = GetReadyToLoadGame;
        Device.Single<LobbyStatics>().GettingReadyToLoad += _onGettingReady;
    }

    void InstallInGame()
    {
        var statics = S;
        statics.IsInGame = true;
        var kept = statics._panel is { Panel.Canvas: not null } carried ? carried : null;
        var view = kept ?? new HelpView(GameSceneAnchor!);
        statics._panel = view;
        GameSceneAnchor!.Add(view.Panel);
        view.Panel.Stretch();
        view.Panel.SetActive(false);
        Adopt(view, newView: kept == null);
    }

    /// <summary>This keeper holds the view now: its pages answer to it; a new view is wired and opens on the contents.</summary>
    void Adopt(HelpView view, bool newView)
    {
        View = view;
        S.Holder = this;
        foreach (var page in view.Pages)
            _linkers[page.Name] = new HelpLinker(page, view, this);
        GameObject.AddBehaviour<HelpResizer>().Watched = view.Panel;
        if (newView)
        {
            view.ContentsButton.Clicked += () => Holder?.OnContentsButtonClicked();
            view.PreviousButton.Clicked += () => Holder?.OnPreviousButtonClicked();
            view.NextButton.Clicked += () => Holder?.OnNextButtonClicked();
            view.SmallerButton.Clicked += () => Holder?.OnZoomButtonClicked(false);
            view.LargerButton.Clicked += () => Holder?.OnZoomButtonClicked(true);
            view.BackButton.Clicked += () => Holder?.OnBackButtonClicked();
            view.Scroller.Tapped += point => HelpLinker.OneOf?.OnPointerClick(point);
            S.OneOf = null;
        }
        var shown = HelpLinker.OneOf?.Page.Name ?? HelpPages.CONTENTS;
        S.OneOf = _linkers[shown];
        HelpContent = _linkers[shown].Page;
    }

    /// <summary>The keeper that holds the panel now.</summary>
    static HelpKeeper? Holder => S.Holder;

    /// <summary>This keeper's linker of the page of that name, hidden pages included; none for a name that is no page.</summary>
    public HelpLinker? LinkerOf(string pageName) => _linkers.GetValueOrDefault(pageName);

    protected override void Start()
    {
        if (S.OneOf is not { } linker || linker.Keeper != this) return;
        linker.GoToHelpPage(linker.Page.Name);
    }

    protected override void OnDestroy()
    {
        if (_onGettingReady != null) Device.Single<LobbyStatics>().GettingReadyToLoad -= _onGettingReady;
        var statics = Device.Single<HelpStatics>();
        if (statics._initialOne == this) statics._initialOne = null;
        if (statics.Holder == this) statics.Holder = null;
    }

    /// <summary>Applies the reader's text size to a page just shown: the size last applied, else the stored one.</summary>
    public void InitScale()
    {
        var statics = S;
        ScaleText(statics._hasLastScale ? statics._lastScale : Device.Preferences.GetFloat(PREFERENCE_SCALE, DEFAULT_SCALE));
    }

    /// <summary>Multiplies the shown page's text size; the page's width stays the panel's.</summary>
    public void ScaleText(float multiplier)
    {
        if (HelpLinker.OneOf is not { } linker || View == null) return;
        var scale = linker.Scale * multiplier;
        linker.Scale = scale;
        linker.Page.FontSize = BASE_FONT_SIZE * scale / DEFAULT_SCALE;
        S._lastScale = scale;
        S._hasLastScale = true;
        View.Scroller.ScrollTo(View.Scroller.ScrollOffset);
    }

    /// <summary>Refits the page after the panel changed size.</summary>
    public static void UpdateScale() => Holder?.ScaleText(1);

    /// <summary>Opens the help: at the table, the panel itself; in the lobby, the lobby's help dialog.</summary>
    public static void OpenHelpDialog()
    {
        if (IsInGame) S._panel?.Panel.SetActive(true);
        else LobbyMainPanel.OpenHelpDialog();
    }

    /// <summary>The keeper's own open button.</summary>
    public static void OnOpenButtonClicked() => OpenHelpDialog();

    /// <summary>Called on every device by the get-ready message: the lobby's keeper takes the panel along into the table scene.</summary>
    public static void GetReadyToLoadGame()
    {
        if (S._initialOne is not { } keeper || keeper.View is not { } view) return;
        var canvas = keeper.GameObject.GetBehaviour<UiCanvas>() ?? keeper.GameObject.AddBehaviour<UiCanvas>();
        canvas.Root.Add(view.Panel);
        view.Panel.SetActive(false);
        keeper.GameObject.KeepAcrossLoads = true;
    }

    public void OnContentsButtonClicked() => HelpLinker.OneOf?.GoToHelpPage(HelpPages.CONTENTS);

    public void OnPreviousButtonClicked() => HelpLinker.OneOf?.GoToPreviousHelpPage();

    public void OnNextButtonClicked() => HelpLinker.OneOf?.GoToNextHelpPage();

    /// <summary>Closes the help: at the table the panel hides, in the lobby the lobby goes back to where it was.</summary>
    public void OnBackButtonClicked()
    {
        if (IsInGame) S._panel?.Panel.SetActive(false);
        else LobbyMainPanel.BackFromDialog();
    }

    /// <summary>Two presses make the text 1.25 times as large (or 0.8 times); the size is kept on the device.</summary>
    public void OnZoomButtonClicked(bool toZoomIn)
    {
        ScaleText(toZoomIn ? ZOOM_IN : ZOOM_OUT);
        Device.Preferences.SetFloat(PREFERENCE_SCALE, S._lastScale);
        Device.Preferences.Save();
    }

    /// <summary>H opens and closes the help, Escape closes it at the table, the wheel scrolls the page.</summary>
    protected override void Update()
    {
        if (Holder != this || View is not { } view) return;
        var input = Device.Input;
        var typing = UiCanvas.IsTyping(Device);
        if (!typing && input.GetKeyDown(Key.H))
        {
            if (view.IsOpen) OnBackButtonClicked();
            else OpenHelpDialog();
        }
        else if (IsInGame && view.IsOpen && input.GetKeyDown(Key.Escape))
        {
            OnBackButtonClicked();
        }
        if (view.IsOpen && input.MouseWheel != 0 && view.Scroller.Canvas is { } canvas && view.Scroller.Rect.Contains(canvas.ToCanvas(input.MousePosition)))
            view.Scroller.ScrollBy(-input.MouseWheel * WHEEL_STEP);
        if (view.IsOpen) view.ShowScrollBar();
    }
}
