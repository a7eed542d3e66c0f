using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>One page of the help book: its links lead to other pages, and the page buttons turn from it.</summary>
public sealed class HelpLinker
{
    public HelpLinker(UiLabel page, HelpView view, HelpKeeper keeper)
    {
        Page = page;
        Scroller = view.Scroller;
        DynamicButtons = view.DynamicButtons;
        Keeper = keeper;
        View = view;
        MyId = HelpPages.NumberOf(page.Name);
    }

    public UiLabel Page { get; }
    public UiScrollView Scroller { get; }
    public UiButton[] DynamicButtons { get; }
    public HelpKeeper Keeper { get; }
    HelpView View { get; }

    /// <summary>The page number, −100 for the contents.</summary>
    public int MyId { get; }

    /// <summary>The text scale of this page; 1 right after the page is shown, before the reader's scale is applied.</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>The linker of the page shown last.</summary>
    public static HelpLinker? OneOf => Engine.Device.Current.Single<HelpStatics>().OneOf;

    /// <summary>Shows the page of that name instead of this one; a name that is no page leaves the help as it is.</summary>
    public void GoToHelpPage(string id)
    {
        if (Keeper.LinkerOf(id) is not { } next) return;
        next.Scale = 1;
        next.Page.SetActive(true);
        Scroller.Content = next.Page;
        if (next != this) Page.SetActive(false);
        Keeper.HelpContent = next.Page;
        Engine.Device.Current.Single<HelpStatics>().OneOf = next;
        Keeper.InitScale();
        foreach (var button in DynamicButtons) button.SetActive(next.MyId >= 0);
        if (next.MyId == 0) View.PreviousButton.SetActive(false);
        if (next.MyId + 1 == HelpPages.PageCount) View.NextButton.SetActive(false);
    }

    public void GoToPreviousHelpPage()
    {
        if (MyId - 1 >= 0) GoToHelpPage(HelpPages.PageName(MyId - 1));
    }

    public void GoToNextHelpPage()
    {
        if (MyId >= 0 && MyId + 1 < HelpPages.PageCount) GoToHelpPage(HelpPages.PageName(MyId + 1));
    }

    /// <summary>A tap on the page's text: the link under it, turned into a page name, is followed.</summary>
    public void OnPointerClick(Vector2 point)
    {
        if (Page.FindLink(point) is not { } link) return;
        GoToHelpPage(HelpPages.PageOfLink(link));
    }
}
