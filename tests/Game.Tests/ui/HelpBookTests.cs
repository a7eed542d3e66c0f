/*
 * Runs the help book on a scripted device and checks its page texts, links, buttons, scrolling,
 * text size and the move between scenes. HelpDevice registers a lobby and a table scene; a test
 * loads one, which also opens the help, then turns pages through HelpLinker or clicks the buttons
 * of HelpView and reads back the shown page. The help is reached through static members, so those
 * calls go through Run, which enters the device first. Layout and input need a frame to take
 * effect, so Frames comes before positions are read.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>The help book: its pages and links, turning pages, the text size kept under "HS", one panel carried between scenes.</summary>
public class HelpBookTests
{
    const string LOBBY = "Lobby";
    const string TABLE = "Table";

    /// <summary>A device with a lobby scene holding the lobby's help keeper and a table scene holding the table's.</summary>
    sealed class HelpDevice
    {
        public HelpDevice(string? preferences = null)
        {
            Input = new ScriptedInputSource();
            Device = new Device(new DeviceOptions { InputSource = Input, PreferencesPath = preferences, Screen = new Screen { Width = 1280, Height = 800 } });
            // The scene bodies run when a scene is loaded, not here. The lobby builds its own
            // canvas for the help, whereas the table lets HelpKeeper.CreateInGame set it up.
            Device.Scenes.Register(LOBBY, () =>
            {
                var canvas = new GameObject("LobbyCanvas").AddBehaviour<UiCanvas>();
                HelpKeeper.CreateInLobby(canvas.Root, canvas.Root);
            });
            Device.Scenes.Register(TABLE, () => HelpKeeper.CreateInGame());
        }

        public Device Device { get; }
        public ScriptedInputSource Input { get; }

        public T Run<T>(Func<T> body)
        {
            // The scope makes this device the current one while the body runs and is left again
            // even when the body throws.
            using var scope = Device.Enter();
            return body();
        }

        public void Run(Action body)
        {
            using var scope = Device.Enter();
            body();
        }

        /// <summary>Loads the scene and opens the help there.</summary>
        public void Load(string scene)
        {
            Device.Scenes.Load(scene);
            // The new scene gets two frames before its help is asked for.
            Frames(2);
            Run(HelpKeeper.OpenHelpDialog);
            // The help must be open when Load returns, whatever state OpenHelpDialog left it in,
            // since a panel can arrive already open from the other scene.
            if (!View.IsOpen) Run(() => View.Panel.SetActive(true));
            Frames();
        }

        public void Frames(int count = 1)
        {
            for (var i = 0; i < count; i++) Device.Step(1f / 60);
        }

        /// <summary>
        /// The linker is looked up anew at each use, so a test sees the current one after a change
        /// of scene.
        /// </summary>
        public HelpLinker Shown => Run(() => HelpLinker.OneOf!);

        public void GoTo(string page) => Run(() => HelpLinker.OneOf!.GoToHelpPage(page));

        public void Click(UiButton button) => Run(button.Click);

        public HelpView View => Run(() => HelpKeeper.Panel!);
    }

    [Fact]
    public void Every_page_starts_with_its_title_and_every_link_leads_to_a_page()
    {
        var names = HelpPages.Names.ToList();
        // These are the 24 numbered pages H0 to H23 and the contents page.
        Assert.Equal(25, names.Count);
        // Only the first line of a page is searched, so a title that appears further down does not
        // count.
        for (var number = 0; number < HelpPages.PageCount; number++)
            Assert.Contains(HelpPages._headingToHID[number], HelpPages.Text(HelpPages.PageName(number)).Split('\n')[0]);
        Assert.Equal("About Mahjong Table", HelpPages._headingToHID[0]);
        foreach (var name in names)
        {
            var links = Regex.Matches(HelpPages.Text(name), "<link=([^>]+)>").Select(m => m.Groups[1].Value).ToList();
            // Links may name a page or an L number, so each is resolved by PageOfLink before it is
            // looked up.
            Assert.All(links, link => Assert.Contains(HelpPages.PageOfLink(link), names));
        }
        // The contents must link to the numbered pages in their order, with none missing or
        // doubled.
        var contents = Regex.Matches(HelpPages.Text(HelpPages.CONTENTS), "<link=([^>]+)>").Select(m => m.Groups[1].Value);
        Assert.Equal(Enumerable.Range(0, HelpPages.PageCount).Select(HelpPages.PageName), contents);
    }

    /// <summary>
    /// An L number is translated through its title to the page that carries it, so L23 leads to H5.
    /// A page name, an L number without a title and an unknown word come back unchanged;
    /// GoToHelpPage then has to deal with those that are no page.
    /// </summary>
    [Theory]
    [InlineData("L23", "H5")]
    [InlineData("L0", "H19")]
    [InlineData("L39", "H22")]
    [InlineData("H7", "H7")]
    [InlineData("L40", "L40")]
    [InlineData("Nowhere", "Nowhere")]
    public void A_link_names_its_page_directly_or_through_the_title_of_its_L_number(string link, string page) =>
        Assert.Equal(page, HelpPages.PageOfLink(link));

    public static TheoryData<string, bool, bool, bool> Buttons => new()
    {
        // The page shown, whether the contents, previous and next buttons show.
        { "TOC", false, false, false },
        { "H0", true, false, true },
        { "H12", true, true, true },
        { "H23", true, true, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_page_buttons_show_as_the_page_allows(string page, bool contents, bool previous, bool next)
    {
        var help = new HelpDevice();
        help.Load(TABLE);
        help.GoTo(page);
        var view = help.View;
        Assert.Equal((contents, previous, next), (view.ContentsButton.ActiveSelf, view.PreviousButton.ActiveSelf, view.NextButton.ActiveSelf));
        // The scroller has to hold the page just shown, or it would scroll by the height of
        // another one.
        Assert.Equal(page, view.Scroller.Content!.Name);
        Assert.Single(view.Pages, p => p.ActiveSelf);
    }

    [Fact]
    public void Previous_and_next_turn_the_pages_and_stop_at_the_ends()
    {
        var help = new HelpDevice();
        help.Load(TABLE);
        help.GoTo("H22");
        help.Click(help.View.NextButton);
        Assert.Equal("H23", help.Shown.Page.Name);
        // The next button is hidden on the last page, so the limit is tested by calling the linker
        // directly. The same goes for H0 and the previous page below.
        help.Run(() => HelpLinker.OneOf!.GoToNextHelpPage());
        Assert.Equal("H23", help.Shown.Page.Name);
        help.GoTo("H1");
        help.Click(help.View.PreviousButton);
        help.Run(() => HelpLinker.OneOf!.GoToPreviousHelpPage());
        Assert.Equal("H0", help.Shown.Page.Name);
        help.Click(help.View.ContentsButton);
        Assert.Equal("TOC", help.Shown.Page.Name);
    }

    [Fact]
    public void A_link_to_a_page_that_does_not_exist_leaves_the_help_where_it_was()
    {
        var help = new HelpDevice();
        help.Load(TABLE);
        help.GoTo("H4");
        // L77 has no title, so PageOfLink hands it back as it is and GoToHelpPage gets a name that
        // matches no page, just like "Nowhere" after it.
        help.GoTo(HelpPages.PageOfLink("L77"));
        help.GoTo("Nowhere");
        Assert.Equal("H4", help.Shown.Page.Name);
        Assert.Single(help.View.Pages, p => p.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_link_of_the_contents_opens_its_page_and_a_drag_scrolls_instead()
    {
        var help = new HelpDevice();
        help.Load(TABLE);
        // Finds a spot on the link to H5 in the contents, which is the page shown after loading.
        // Half the advance and 0.3 of the glyph size from its origin lie inside the letter, and
        // the canvas scale turns the point into pixels.
        var (point, scale) = help.Run(() =>
        {
            var page = HelpLinker.OneOf!.Page;
            var glyph = page.Layout.Glyphs.First(g => g.Link == "H5");
            return (glyph.Origin + new Vector2(glyph.Advance / 2, glyph.Size * 0.3f), page.Canvas!.Scale);
        });
        var screen = point * scale;
        help.Input.MoveMouse(screen);
        help.Input.SetButton(MouseButton.LEFT, true);
        help.Frames();
        help.Input.SetButton(MouseButton.LEFT, false);
        help.Frames();
        Assert.Equal("H5", help.Shown.Page.Name);

        help.GoTo("H2");
        // Enlarging the text makes the page taller than its window; without at least 200 units to
        // scroll the drag would stop short.
        for (var press = 0; press < 6; press++) help.Click(help.View.LargerButton);
        help.Frames();
        Assert.True(help.View.Scroller.MaxScroll > 200, "the page is taller than the window");
        help.Input.MoveMouse(new Vector2(640, 300));
        help.Input.SetButton(MouseButton.LEFT, true);
        help.Frames();
        // The finger moves up by 200 pixels while the button is held, which makes this a drag and
        // not a tap.
        help.Input.MoveMouse(new Vector2(640, 500));
        help.Frames();
        help.Input.SetButton(MouseButton.LEFT, false);
        help.Frames();
        Assert.Equal("H2", help.Shown.Page.Name);
        // The offset is in canvas units, so the 200 pixels are divided by the scale.
        Assert.Equal(200 / help.Run(() => help.View.Panel.Canvas!.Scale), help.View.Scroller.ScrollOffset, 1);
    }

    [Fact]
    public void The_contents_fit_the_window_and_a_page_that_does_not_shows_a_bar_whose_thumb_follows_the_scroll()
    {
        var help = new HelpDevice();
        help.Load(TABLE);
        help.Frames();
        Assert.Equal(0, help.View.Scroller.MaxScroll);
        Assert.False(help.View.ScrollBar.ActiveSelf, "nothing to scroll, no bar");

        help.GoTo("H2");
        for (var press = 0; press < 6; press++) help.Click(help.View.LargerButton);
        help.Frames();
        Assert.True(help.View.ScrollBar.ActiveSelf, "a page below the fold says so");
        var top = help.View.ScrollThumb.Rect;
        // Scrolls to the very end; the frame after it lets the thumb move before its rectangle is
        // read.
        help.Run(() => help.View.Scroller.ScrollTo(help.View.Scroller.MaxScroll));
        help.Frames();
        var bottom = help.View.ScrollThumb.Rect;
        var track = help.View.ScrollBar.Rect;
        // Y grows upwards: unscrolled, the top edges of thumb and track meet, and at the end their
        // bottom edges do. The thumb keeps its height in between, a share of the track between 0.1
        // and 0.9.
        Assert.Equal(track.Top, top.Top, 1);
        Assert.Equal(track.Y, bottom.Y, 1);
        Assert.Equal(top.Height, bottom.Height, 1);
        Assert.InRange(top.Height / track.Height, 0.1f, 0.9f);
    }

    [Fact]
    public void Two_presses_of_the_enlarge_button_make_the_text_1_25_times_as_large_and_the_next_start_keeps_it()
    {
        // The random name keeps parallel or repeated runs from reading each other's stored size.
        var path = Path.Combine(Path.GetTempPath(), $"help-scale-{Guid.NewGuid():N}.json");
        try
        {
            var help = new HelpDevice(path);
            help.Load(TABLE);
            help.GoTo("H3");
            var before = help.Shown.Page.FontSize;
            help.Click(help.View.LargerButton);
            help.Click(help.View.LargerButton);
            Assert.Equal(before * 1.25f, help.Shown.Page.FontSize, 3);
            // The stored value is the scale itself, not the font size in points, so it is compared
            // with the default scale.
            Assert.Equal(HelpKeeper.DEFAULT_SCALE * 1.25f, help.Run(() => help.Device.Preferences.GetFloat(HelpKeeper.PREFERENCE_SCALE)), 5);
            // Both devices use the same file, so the first one's preferences are closed before the
            // second opens them.
            help.Device.Preferences.Dispose();

            var restarted = new HelpDevice(path);
            restarted.Load(TABLE);
            // The size was set on H3 and is read on H8, which shows that it belongs to the book
            // and not to one page.
            restarted.GoTo("H8");
            Assert.Equal(before * 1.25f, restarted.Shown.Page.FontSize, 3);
            restarted.Click(restarted.View.SmallerButton);
            restarted.Click(restarted.View.SmallerButton);
            Assert.Equal(before, restarted.Shown.Page.FontSize, 3);
            restarted.Device.Preferences.Dispose();
        }
        finally
        {
            // Runs even after a failed assertion. The pattern also catches files whose names
            // merely begin with the path's name.
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*")) File.Delete(file);
        }
    }

    [Fact]
    public void The_panel_is_carried_from_the_lobby_into_the_table_and_a_return_to_the_lobby_shows_one_panel()
    {
        var help = new HelpDevice();
        help.Load(LOBBY);
        help.GoTo("H14");
        help.Click(help.View.LargerButton);
        var lobbyPanel = help.View.Panel;
        var size = help.Shown.Page.FontSize;

        // This has to come before the table is loaded, because it prepares the lobby's panel to be
        // taken along. The same object, page and text size must then appear at the table.
        help.Run(HelpKeeper.GetReadyToLoadGame);
        help.Load(TABLE);
        Assert.Same(lobbyPanel, help.View.Panel);
        Assert.Equal("H14", help.Shown.Page.Name);
        Assert.Equal(size, help.Shown.Page.FontSize, 3);
        Assert.True(help.Run(() => HelpKeeper.IsInGame));
        Assert.True(help.View.IsOpen);
        help.Input.SetKey(Key.H, true);
        help.Frames();
        help.Input.SetKey(Key.H, false);
        help.Frames();
        Assert.False(help.View.IsOpen, "H closes the help at the table");

        // Goes back and forth without the preparation above. A panel left over from an earlier
        // scene would show up as a second match in the count over the device's canvases.
        help.Load(LOBBY);
        help.Load(TABLE);
        help.Load(LOBBY);
        var panels = help.Run(() => UiCanvas.All(help.Device).SelectMany(canvas => canvas.Root.SelfAndDescendants())
            .Count(element => element.Name == HelpView.PANEL_NAME));
        Assert.Equal(1, panels);
        Assert.False(help.Run(() => HelpKeeper.IsInGame));
    }
}
