using MahjongTable.Engine;

namespace com.kestrom.vantrelle;

/// <summary>
/// Game codes: all-digit room names that also tell the region the room lives in and how long the code
/// is. The first digit names a basic region (1-4) or a group of three other regions (5-7); the second
/// the length class, and for the short basic form the value itself; any further digits carry the value
/// in base 9, written with the digits 1-9.
/// </summary>
public sealed class GameNameEncoder
{
    readonly string[] _regionsBasic = { "cae", "eu", "ru", "us" };
    readonly string[] _regionsOther = { "asia", "au", "in", "jp", "rue", "za", "sa", "kr", "usw" };
    readonly int[] _expectedLengths = { 4, 5, 7 };

    const int SHORT_FORM_RANGE = 6;
    const int FIRST_LONG_BASIC_DIGIT = 7;

    public bool IsBasicRegion(string region) => Array.IndexOf(_regionsBasic, region) >= 0;

    public int GetNumComponents(string region) => _expectedLengths.Length + (IsBasicRegion(region) ? 1 : 0);

    public int GetComponentRange(int compIdx, string region)
    {
        if (IsBasicRegion(region))
        {
            if (compIdx <= 0) return SHORT_FORM_RANGE;
            return Power9(_expectedLengths[compIdx - 1] - 2);
        }
        return Power9(_expectedLengths[compIdx] - 2);
    }

    /// <summary>The code of a room; the value must lie within the component's range.</summary>
    public string Encode(string region, int componentIdx, int componentValue)
    {
        string prefix;
        int lengthIndex;
        var basic = Array.IndexOf(_regionsBasic, region);
        if (basic >= 0)
        {
            if (componentIdx < 1) return $"{basic + 1}{componentValue + 1}";
            prefix = $"{basic + 1}{componentIdx + FIRST_LONG_BASIC_DIGIT - 1}";
            lengthIndex = componentIdx - 1;
        }
        else
        {
            var other = Array.IndexOf(_regionsOther, region);
            prefix = $"{other / 3 + _regionsBasic.Length + 1}{other % 3 + 3 * componentIdx + 1}";
            lengthIndex = componentIdx;
        }
        var tail = "";
        var value = componentValue;
        while (value > 0)
        {
            tail = (char)('1' + value % 9) + tail;
            if (value <= 8) break;
            value /= 9;
        }
        return prefix + tail.PadLeft(_expectedLengths[lengthIndex] - 2, '1');
    }

    public string? GetRegion(string name, out bool isValid) => GetRegionPlease(name, out isValid, out _);

    /// <summary>
    /// The region a complete or partly typed code names, or none when too little is typed yet. A code
    /// with a "0" or any other character than 1-9 in it is invalid.
    /// </summary>
    public string? GetRegionPlease(string name, out bool isValid, out bool isBasic)
    {
        isValid = true;
        isBasic = true;
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var c in name)
            if (c is < '1' or > '9')
            {
                isValid = false;
                return null;
            }
        var first = name[0] - '0';
        if (first <= _regionsBasic.Length) return _regionsBasic[first - 1];
        if (name.Length == 1) return null;
        var second = name[1] - '0';
        var position = (first - _regionsBasic.Length - 1) * 3 + (second - 1) % 3;
        if (position < _regionsOther.Length)
        {
            isBasic = false;
            return _regionsOther[position];
        }
        isValid = false;
        return null;
    }

    /// <summary>
    /// Whether the code has all its digits. An invalid code counts as complete, so that a caller who
    /// tests completeness first never waits for digits that cannot make it right.
    /// </summary>
    public bool IsComplete(string name, out bool isValid)
    {
        var region = GetRegionPlease(name, out isValid, out var isBasic);
        if (!isValid) return true;
        if (region == null || name.Length < 2) return false;
        var second = name[1] - '0';
        int longForm;
        if (isBasic)
        {
            if (second < FIRST_LONG_BASIC_DIGIT)
            {
                isValid = name.Length <= 2;
                return true;
            }
            longForm = second - FIRST_LONG_BASIC_DIGIT;
        }
        else
            longForm = (second - 1) / 3;
        var length = _expectedLengths[longForm];
        if (name.Length < length) return false;
        isValid = name.Length == length;
        return true;
    }

    /// <summary>Logs the encoding and decoding of eight reference cases.</summary>
    public void Test()
    {
        TestEncode("ru", 0, 0);
        TestEncode("cae", 0, 5);
        TestEncode("eu", 1, 12);
        TestEncode("us", 3, 4000);
        TestEncode("asia", 0, 5);
        TestEncode("rue", 1, 12);
        TestEncode("za", 2, 0);
        TestEncode("usw", 2, 90);
    }

    void TestEncode(string region, int componentIdx, int componentValue)
    {
        var code = Encode(region, componentIdx, componentValue);
        var decoded = GetRegionPlease(code, out var regionValid, out _);
        var complete = IsComplete(code, out var completeValid);
        Device.Current.Log.Info($"Encode {region} {componentIdx} {componentValue} -> {code} {decoded} {complete} {regionValid} {completeValid}");
    }

    static int Power9(int exponent)
    {
        var result = 1;
        for (var i = 0; i < exponent; i++) result *= 9;
        return result;
    }
}
