using System.Globalization;
using System.Text;
using MahjongTable.Engine;

namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>
    /// A record of ints and bools written in a fixed order and read back in the same order, each read
    /// with a default for a value that is missing, so a record from an older app still reads.
    /// Its text is "3,-1,0;1,0": the ints, a semicolon, the bools as 1 or 0.
    /// </summary>
    public sealed class ExtraData
    {
        // A null entry is a piece of text that was not a number; it reads as the caller's default.
        readonly List<int?> _intValues;
        readonly List<bool?> _boolValues;
        int _intIdx;
        int _boolIdx;

        public ExtraData() : this(new List<int?>(), new List<bool?>()) { }

        ExtraData(List<int?> ints, List<bool?> bools)
        {
            _intValues = ints;
            _boolValues = bools;
        }

        /// <summary>Some piece of the text it was read from was not a number; those pieces read as the defaults.</summary>
        public bool HasUnreadablePieces => _intValues.Contains(null) || _boolValues.Contains(null);

        public void SaveInt(int value) => _intValues.Add(value);

        public void SaveBool(bool value) => _boolValues.Add(value);

        /// <summary>The next int, or the default once the ints are used up (the cursor then stays).</summary>
        public int RestoreInt(int valueIfFailed)
        {
            if (_intIdx >= _intValues.Count) return valueIfFailed;
            return _intValues[_intIdx++] ?? valueIfFailed;
        }

        public bool RestoreBool(bool valueIfFailed)
        {
            if (_boolIdx >= _boolValues.Count) return valueIfFailed;
            return _boolValues[_boolIdx++] ?? valueIfFailed;
        }

        public ExtraData Duplicate() => new(new List<int?>(_intValues), new List<bool?>(_boolValues))
        {
            _intIdx = _intIdx,
            _boolIdx = _boolIdx,
        };

        public override string ToString()
        {
            var text = new StringBuilder();
            for (var i = 0; i < _intValues.Count; i++)
            {
                if (i > 0) text.Append(',');
                if (_intValues[i] is { } value) text.Append(value.ToString(CultureInfo.InvariantCulture));
            }
            text.Append(';');
            for (var i = 0; i < _boolValues.Count; i++)
            {
                if (i > 0) text.Append(',');
                if (_boolValues[i] is { } value) text.Append(value ? '1' : '0');
            }
            return text.ToString();
        }

        /// <summary>
        /// Reads the text form. The text may come from another device, so it never throws: a piece
        /// that is not an integer reads back as the caller's default.
        /// </summary>
        public static ExtraData FromString(string? str)
        {
            var data = new ExtraData();
            if (string.IsNullOrEmpty(str)) return data;
            var parts = str.Split(';');
            if (parts[0].Length > 0)
                foreach (var piece in parts[0].Split(','))
                    data._intValues.Add(ParseInt(piece));
            if (parts.Length > 1 && parts[1].Length > 0)
                foreach (var piece in parts[1].Split(','))
                    data._boolValues.Add(ParseInt(piece) is { } value ? value > 0 : null);
            return data;
        }

        static int? ParseInt(string piece) =>
            int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

        /// <summary>Writes the text form to the device store under "E" and the index (tile 17 under E17).</summary>
        public void MakeSnapshot(int idx) => Device.Current.Preferences.SetString(StoreKey(idx), ToString());

        /// <summary>Replaces this record by the one stored under the index; a missing key gives an empty record.</summary>
        public void InitFromSnapshot(int idx)
        {
            var stored = FromString(Device.Current.Preferences.GetString(StoreKey(idx)));
            _intValues.Clear();
            _intValues.AddRange(stored._intValues);
            _boolValues.Clear();
            _boolValues.AddRange(stored._boolValues);
            _intIdx = 0;
            _boolIdx = 0;
        }

        static string StoreKey(int idx) => "E" + idx.ToString(CultureInfo.InvariantCulture);
    }
}
