using System.Globalization;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Answers a chat line that ends with "=": arithmetic, or what a riichi hand pays by ron and by tsumo
/// for the local player, from a limit-hand name or a count of han and fu. The line is read from its end
/// leftwards, each attempt going on from where the one before gave up; whatever stands left of the
/// recognised expression is ignored. Every failure answers "?", whatever the line holds.
/// </summary>
public sealed class TextCalculator
{
    const string ERROR = "?";

    // Brackets nest by recursion, so a line of thousands of brackets must not exhaust the stack.
    const int MAX_DEPTH = 200;

    static readonly (string Name, int Basic)[] BigNames =
    {
        ("yakuman", 8000), ("sanbaiman", 6000), ("baiman", 4000), ("haneman", 3000), ("mangan", 2000),
    };

    readonly Func<bool> _isDealer;
    string _text = "";
    int _idx;
    int _depth;

    /// <summary>A calculator for the local player's seat.</summary>
    public TextCalculator() : this(() => TableSide.LocalSide == TableSide.One.EastSide) { }

    public TextCalculator(Func<bool> isDealer) => _isDealer = isDealer;

    /// <summary>The current device's calculator.</summary>
    public static TextCalculator One => Device.Current.Single<TextCalculator>();

    public bool IsDealer => _isDealer();

    public string Dealership => IsDealer ? "dealer" : "non-dealer";

    /// <summary>The line unchanged when it does not end with "=", else the line, a blank and the answer.</summary>
    public string Calculate(string text)
    {
        _text = text.ToLowerInvariant();
        _idx = _text.Length - 1;
        _depth = 0;
        if (!GetWord("=")) return text;
        var answer = GetBigName() ?? GetHanAndFu() ?? FormatNumber(GetAdditive());
        return text + " " + answer;
    }

    static string FormatNumber(float? value) =>
        value is { } v && float.IsFinite(v) ? v.ToString("0.##", CultureInfo.InvariantCulture) : ValueError();

    static string ValueError() => ERROR;

    void GetSpace()
    {
        while (_idx >= 0 && _text[_idx] == ' ') _idx--;
    }

    bool GetWord(string word)
    {
        GetSpace();
        var start = _idx + 1 - word.Length;
        if (start < 0 || string.CompareOrdinal(_text, start, word, 0, word.Length) != 0) return false;
        _idx = start - 1;
        return true;
    }

    /// <summary>The run of characters from the set that ends at the read position; the position moves before it.</summary>
    string TakeRun(string allowed)
    {
        GetSpace();
        var end = _idx;
        while (_idx >= 0 && allowed.Contains(_text[_idx])) _idx--;
        return _text.Substring(_idx + 1, end - _idx);
    }

    int? GetInt()
    {
        var run = TakeRun("0123456789");
        return int.TryParse(run, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    float? GetFloat()
    {
        var run = TakeRun("0123456789.,");
        if (run.Length == 0) return null;
        return float.TryParse(run, NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value)
            ? value : null;
    }

    string? GetBigName()
    {
        foreach (var (name, basic) in BigNames)
            if (GetWord(name))
                return ValueBigName(basic);
        return null;
    }

    string? GetHanAndFu()
    {
        int? han, fu = null;
        if (GetWord("han"))
        {
            han = GetInt();
            if (han == null) return null;
            if (GetWord("fu"))
            {
                fu = GetInt();
                if (fu == null) return null;
            }
        }
        else if (GetWord("fu"))
        {
            fu = GetInt();
            if (fu == null || !GetWord("han")) return null;
            han = GetInt();
            if (han == null) return null;
        }
        else
        {
            return null;
        }
        return ValueHanAndFu(han.Value, fu ?? -1);
    }

    float? GetAdditive() => Nested(Additive);

    float? GetMultiplicative() => Nested(Multiplicative);

    /// <summary>One level deeper in the recursion, failing beyond its limit.</summary>
    float? Nested(Func<float?> step)
    {
        if (_depth >= MAX_DEPTH) return null;
        _depth++;
        var value = step();
        _depth--;
        return value;
    }

    float? Additive()
    {
        var right = GetMultiplicative();
        if (right == null) return null;
        GetSpace();
        if (_idx < 0 || _text[_idx] is not ('+' or '-')) return right;
        var op = _text[_idx--];
        var left = GetAdditive();
        if (left == null) return null;
        return op == '+' ? left + right : left - right;
    }

    float? Multiplicative()
    {
        var right = GetTerm();
        if (right == null) return null;
        GetSpace();
        if (_idx < 0 || _text[_idx] is not ('*' or 'x' or '/')) return right;
        var op = _text[_idx--];
        var left = GetMultiplicative();
        if (left == null) return null;
        if (op != '/') return left * right;
        return right == 0 ? null : left / right;
    }

    float? GetTerm()
    {
        GetSpace();
        if (_idx < 0) return null;
        if (_text[_idx] is not (')' or ']' or '}')) return GetFloat();
        _idx--;
        var inner = GetAdditive();
        if (inner == null) return null;
        GetSpace();
        if (_idx < 0 || _text[_idx] is not ('(' or '[' or '{')) return null;
        _idx--;
        return inner;
    }

    string ValueBigName(int basic) => Payments(IsDealer ? 6 * basic : 4 * basic, 2 * basic, basic);

    string ValueHanAndFu(int han, int fu) => han switch
    {
        >= 11 => ValueBigHan(6000, "sanbaiman"),
        >= 8 => ValueBigHan(4000, "baiman"),
        >= 6 => ValueBigHan(3000, "haneman"),
        5 => ValueBigHan(2000, "mangan"),
        >= 1 => ValueSmallHan(han, fu),
        _ => ValueError(),
    };

    string ValueBigHan(int basis, string name) => name + " " + ValueBigName(basis);

    string ValueSmallHan(int han, int fu)
    {
        if (fu > 110 || fu < 20 || (fu != 25 && fu % 10 != 0)) return ValueError();
        if ((han == 4 && fu >= 40) || (han >= 3 && fu >= 70)) return ValueBigHan(2000, "mangan");
        if ((han == 4 && fu == 30) || (han == 3 && fu == 60)) return ValueKiriageMangan();
        var basePoints = fu << (han + 2);
        return Payments(RoundUp100((IsDealer ? 6 : 4) * basePoints), RoundUp100(2 * basePoints), RoundUp100(basePoints));
    }

    /// <summary>The exact amounts of a hand one step short of a mangan, with the mangan in brackets.</summary>
    string ValueKiriageMangan() => IsDealer
        ? Dealership + " ron 11600(12000) tsumo 3900(4000) all"
        : Dealership + " ron 7700(8000) tsumo 2000/3900(4000)";

    /// <summary>The ron amount, then the tsumo shares: all three the same from a dealer, else the small share from each non-dealer and the big one from the dealer.</summary>
    string Payments(int ron, int bigShare, int smallShare)
    {
        var tsumo = IsDealer ? Number(bigShare) + " all" : Number(smallShare) + "/" + Number(bigShare);
        return Dealership + " ron " + Number(ron) + " tsumo " + tsumo;
    }

    static int RoundUp100(int value) => value % 100 == 0 ? value : (value / 100 + 1) * 100;

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
