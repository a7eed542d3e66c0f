namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>The name of each seat, in seat order.</summary>
    public sealed class NameData
    {
        public readonly List<string> _names;

        public NameData() => _names = new List<string>();

        public NameData(IEnumerable<string> names) => _names = new List<string>(names);

        public bool Empty => _names.Count == 0;

        /// <summary>
        /// The seating that puts the saved names back on their seats: entry i is the place, counted from 1,
        /// among the given names of the player who goes to seat i. Names are matched loosely and
        /// ignoring case, so a player who came back as "anna" for "Anna" still finds the seat; of equally
        /// good seatings the first in <see cref="GetPermutations"/> order wins. None when the counts differ.
        /// </summary>
        public List<int>? ReorderNames(IReadOnlyList<string> inNames)
        {
            if (inNames.Count != _names.Count || _names.Count == 0) return null;
            var saved = _names.Select(name => name.ToUpperInvariant()).ToList();
            var current = inNames.Select(name => name.ToUpperInvariant()).ToList();
            List<int>? best = null;
            var bestScore = float.NegativeInfinity;
            foreach (var permutation in GetPermutations(saved.Count))
            {
                float score = 0;
                for (var seat = 0; seat < saved.Count; seat++)
                {
                    var name = current[permutation[seat] - 1];
                    score += Globals.MatchScore(saved[seat], name) + Globals.MatchScore(name, saved[seat]);
                }
                if (score <= bestScore) continue;
                bestScore = score;
                best = permutation;
            }
            return best;
        }

        /// <summary>Every order of 1…num: each order of 1…num − 1 with num put in at every place from the front.</summary>
        public static List<List<int>> GetPermutations(int num)
        {
            if (num <= 1) return new List<List<int>> { new() { 1 } };
            var result = new List<List<int>>();
            foreach (var shorter in GetPermutations(num - 1))
                for (var place = 0; place < num; place++)
                {
                    var permutation = new List<int>(shorter);
                    permutation.Insert(place, num);
                    result.Add(permutation);
                }
            return result;
        }
    }
}
