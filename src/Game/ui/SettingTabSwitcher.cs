using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The settings dialog's tab strip: a release on a tab's header shows that tab's page alone. Each page
/// marks its own header, so the mark is always under the tab that is shown.
/// </summary>
public sealed class SettingTabSwitcher : Behaviour
{
    readonly DialogPointer _pointer = new();

    public UiElement[] Tabs { get; set; } = [];

    /// <summary>The band of heights of the headers, in reference units from the screen's centre.</summary>
    public float HeaderBottom { get; set; }
    public float HeaderTop { get; set; }

    /// <summary>Each tab's header across, left and right ends; a release between two headers does nothing.</summary>
    public (float Left, float Right)[] HeaderSpans { get; set; } = [];

    public int ActiveTab { get; private set; }

    protected override void Start() => ActivateTab(0);

    protected override void Update()
    {
        _pointer.Read(Device.Input);
        if (!_pointer.Released || Tabs.Length == 0 || Tabs[0].Parent?.ActiveInHierarchy != true) return;
        var point = DialogPointer.ToReference(Tabs[0], _pointer.Position);
        if (point.Y <= HeaderBottom || point.Y >= HeaderTop) return;
        for (var t = 0; t < HeaderSpans.Length && t < Tabs.Length; t++)
            if (point.X > HeaderSpans[t].Left && point.X < HeaderSpans[t].Right)
                ActivateTab(t);
    }

    public void ActivateTab(int t)
    {
        for (var i = 0; i < Tabs.Length; i++)
            Tabs[i].SetActive(i == t);
        ActiveTab = t;
    }
}
