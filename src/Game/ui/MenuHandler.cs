using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// One menu: its button and its column of items. The click that opens the menu keeps it open; the
/// next release of the pointer anywhere closes it.
/// </summary>
public sealed class MenuHandler
{
    readonly UiButton _menuButton;
    readonly UiElement _card;
    readonly UiButton[] _buttons;
    bool _isOpen;
    bool _justClicked;

    public MenuHandler(UiButton menuButton, UiElement card, IEnumerable<UiButton> buttons)
    {
        _menuButton = menuButton;
        _card = card;
        _buttons = buttons.ToArray();
        SetOpen(false);
    }

    public bool IsOpen => _isOpen;

    public IReadOnlyList<UiButton> Buttons => _buttons;

    /// <summary>The menu button was clicked.</summary>
    public void Click()
    {
        _justClicked = true;
        SetOpen(!_isOpen);
    }

    public void Close() => SetOpen(false);

    /// <summary>After the frame's clicks: a release that did not open the menu closes it.</summary>
    public void AfterClicks(bool released)
    {
        if (!released) return;
        if (_justClicked) _justClicked = false;
        else SetOpen(false);
    }

    void SetOpen(bool open)
    {
        _isOpen = open;
        _card.SetActive(open);
        foreach (var button in _buttons) button.SetActive(open);
        // While open the menu button stays lit and takes no click; any release closes the menu instead.
        _menuButton.Interactable = !open;
        _menuButton.DisabledColour = open ? _menuButton.HoverColour : TableMenuStyle.Disabled;
    }
}
