using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>Watches the help panel's size and has the page refitted whenever it changes (a turned phone, a resized window).</summary>
public sealed class HelpResizer : Behaviour
{
    UiRect _lastRect;

    public UiElement? Watched { get; set; }

    protected override void LateUpdate()
    {
        if (Watched is not { ActiveInHierarchy: true } watched) return;
        var rect = watched.Rect;
        if (rect.Width == _lastRect.Width && rect.Height == _lastRect.Height) return;
        _lastRect = rect;
        HelpKeeper.UpdateScale();
    }
}
