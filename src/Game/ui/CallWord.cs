using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// A called word flying up near the caller's side of the screen in the caller's wind colour: it starts
/// large and shrinks, slowly at first and fast at the end, then goes.
/// </summary>
public sealed class CallWord
{
    public const float ANIMATION_TIME = 1.6f;

    const float FINAL_SCALE = 0.8f;
    const float GROWTH = 4.5f;
    static readonly Vector2 Size = new(200, 80);

    /// <summary>The colours by the caller's wind: East, South, West, North.</summary>
    static readonly Vector4[] _allColours =
    {
        new(1, 0.92156863f, 0.015686275f, 1), new(0.3f, 0.3f, 1, 1), new(0, 1, 0, 1), new(1, 0.3f, 0.3f, 1),
    };

    readonly UiLabel _gobj;
    readonly float _fontSize;
    readonly int _sideFromLocal;
    float _animationTime;

    CallWord(UiLabel gobj, int sideFromLocal)
    {
        _gobj = gobj;
        _fontSize = gobj.FontSize;
        _sideFromLocal = sideFromLocal;
        _animationTime = ANIMATION_TIME;
    }

    /// <summary>Which of the players the caller is, seen from this device: 0 the own seat, 2 opposite.</summary>
    public int SideFromLocal => _sideFromLocal;

    public string Text => _gobj.Text;

    public Vector4 Colour => _gobj.Colour;

    /// <summary>The colour of a seat by its wind, East being the seat of the dice.</summary>
    public static Vector4 ColourOf(int side) => _allColours[(side - TableSide.One.EastSide + 8) % 4];

    /// <summary>The word on the canvas; the player's word is plain text in the colour, never markup that could restyle the screen.</summary>
    public static CallWord Create(string word, int side, Func<UiLabel> template, UiElement mainCanvas)
    {
        var label = template();
        label.RichText = false;
        label.WordWrap = false;
        label.Bold = true;
        label.Colour = ColourOf(side);
        label.Text = word;
        var sideFromLocal = (side - TableSide.ViewSide + 4) % 4;
        var cushion = Globals.SideCushionWidthFactor;
        var anchor = sideFromLocal switch
        {
            0 => new Vector2(0.5f, 0.25f),
            1 => new Vector2(0.5f + 0.2f * cushion, 0.5f),
            2 => new Vector2(0.5f, 0.9f),
            _ => new Vector2(0.5f - 0.2f * cushion, 0.5f),
        };
        label.Place(anchor, Vector2.Zero, Size);
        label.Pivot = new Vector2(0.5f, 0.5f);
        mainCanvas.Add(label);
        var callWord = new CallWord(label, sideFromLocal);
        callWord.Scale();
        return callWord;
    }

    /// <summary>One frame of the flight; true once the word has gone.</summary>
    public bool Update()
    {
        if (_animationTime <= 0)
        {
            End();
            return true;
        }
        _animationTime -= Device.Current.Clock.DeltaTime;
        Scale();
        return false;
    }

    /// <summary>Ends the flight at once.</summary>
    public void End()
    {
        _animationTime = 0;
        _gobj.Destroy();
    }

    void Scale()
    {
        var u = 1 - Math.Max(0, _animationTime) / ANIMATION_TIME;
        _gobj.FontSize = _fontSize * FINAL_SCALE * (1 + GROWTH * (1 - u * u * u));
    }
}
