/*
 * Pins down what TextCalculator appends to a typed line ending in an equals sign: the value of the
 * arithmetic before it, the payments for a scoring phrase, or a question mark. Two tables hold
 * fixed cases and two facts feed in random text. For random arithmetic, RandomExpression builds
 * the text and ReferenceEvaluator parses it separately to get the expected value, so agreement
 * does not rest on the calculator's own method.
 */
using System.Globalization;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

public class TextCalculatorTests
{
    /// <summary>
    /// The dealer flag goes in as a callback, and a new calculator is built per call, so no case
    /// can depend on an earlier one.
    /// </summary>
    static string Calculate(string line, bool dealer = false) => new TextCalculator(() => dealer).Calculate(line);

    /// <summary>
    /// The typed line comes back whole, followed by a space and the answer, hence the two spaces
    /// after " = ". A line whose last sign is not an equals sign is returned unchanged. Words left
    /// of the expression are passed over, and an unclosed opening bracket is tolerated, while an
    /// unopened closing one gives a question mark.
    /// </summary>
    [Theory]
    [InlineData("2+3*4 =", false, "2+3*4 = 14")]
    [InlineData("(2+3)x4=", false, "(2+3)x4= 20")]
    [InlineData("(2+3)X4=", false, "(2+3)X4= 20")]
    [InlineData("10/4 =", false, "10/4 = 2.5")]
    [InlineData("1/3 =", false, "1/3 = 0.33")]
    [InlineData("5/0 =", false, "5/0 = ?")]
    [InlineData("5-3-1 =", false, "5-3-1 = 1")]
    [InlineData("8/4/2 =", false, "8/4/2 = 1")]
    [InlineData("abc 1+2 =", false, "abc 1+2 = 3")]
    [InlineData("1,000+0.5 =", false, "1,000+0.5 = 1000.5")]
    [InlineData("-5 =", false, "-5 = ?")]
    [InlineData("max 3 =", false, "max 3 = ?")]
    [InlineData("2+3) =", false, "2+3) = ?")]
    [InlineData("(1+2] =", false, "(1+2] = 3")]
    [InlineData("x (2+3 =", false, "x (2+3 = 5")]
    [InlineData(" = ", false, " =  ?")]
    [InlineData("1.2.3 =", false, "1.2.3 = ?")]
    [InlineData("2+3", false, "2+3")]
    [InlineData("2+3 = 5", false, "2+3 = 5")]
    public void Arithmetic_reads_from_the_right_with_its_brackets_and_operators(string typed, bool dealer, string sent) =>
        Assert.Equal(sent, Calculate(typed, dealer));

    /// <summary>
    /// Below the named limits the base is fu times 2 to the power of han + 2, and each payment is
    /// rounded up to a hundred. For 3 han 30 fu that is 960: a non-dealer's ron is 3840, so 3900,
    /// and a dealer's 5760, so 5800. Payments in brackets are the amounts rounded up to mangan.
    /// Counted han stop at sanbaiman, even 26 of them; yakuman is reached only by its name.
    /// </summary>
    [Theory]
    [InlineData("3 han 30 fu =", false, "3 han 30 fu = non-dealer ron 3900 tsumo 1000/2000")]
    [InlineData("3 han 30 fu =", true, "3 han 30 fu = dealer ron 5800 tsumo 2000 all")]
    [InlineData("30 fu 3 han =", false, "30 fu 3 han = non-dealer ron 3900 tsumo 1000/2000")]
    [InlineData("3han30fu=", false, "3han30fu= non-dealer ron 3900 tsumo 1000/2000")]
    [InlineData("2 han 25 fu =", false, "2 han 25 fu = non-dealer ron 1600 tsumo 400/800")]
    [InlineData("1 han 20 fu =", false, "1 han 20 fu = non-dealer ron 700 tsumo 200/400")]
    [InlineData("4 han 30 fu =", false, "4 han 30 fu = non-dealer ron 7700(8000) tsumo 2000/3900(4000)")]
    [InlineData("3 han 60 fu =", true, "3 han 60 fu = dealer ron 11600(12000) tsumo 3900(4000) all")]
    [InlineData("3 han 70 fu =", false, "3 han 70 fu = mangan non-dealer ron 8000 tsumo 2000/4000")]
    [InlineData("4 han 40 fu =", false, "4 han 40 fu = mangan non-dealer ron 8000 tsumo 2000/4000")]
    [InlineData("2 han 110 fu =", false, "2 han 110 fu = non-dealer ron 7100 tsumo 1800/3600")]
    [InlineData("2 han 110 fu =", true, "2 han 110 fu = dealer ron 10600 tsumo 3600 all")]
    [InlineData("5 han =", false, "5 han = mangan non-dealer ron 8000 tsumo 2000/4000")]
    [InlineData("6 han =", false, "6 han = haneman non-dealer ron 12000 tsumo 3000/6000")]
    [InlineData("10 han =", true, "10 han = baiman dealer ron 24000 tsumo 8000 all")]
    [InlineData("13 han =", false, "13 han = sanbaiman non-dealer ron 24000 tsumo 6000/12000")]
    [InlineData("26 han =", false, "26 han = sanbaiman non-dealer ron 24000 tsumo 6000/12000")]
    [InlineData("0 han 30 fu =", false, "0 han 30 fu = ?")]
    [InlineData("3 han =", false, "3 han = ?")]
    [InlineData("2 han 35 fu =", false, "2 han 35 fu = ?")]
    [InlineData("2 han 120 fu =", false, "2 han 120 fu = ?")]
    [InlineData("2 han 15 fu =", false, "2 han 15 fu = ?")]
    [InlineData("han =", false, "han = ?")]
    [InlineData("30 fu =", false, "30 fu = ?")]
    [InlineData("99999999999 han =", false, "99999999999 han = ?")]
    [InlineData("mangan =", false, "mangan = non-dealer ron 8000 tsumo 2000/4000")]
    [InlineData("Yakuman =", true, "Yakuman = dealer ron 48000 tsumo 16000 all")]
    [InlineData("sanbaiman=", false, "sanbaiman= non-dealer ron 24000 tsumo 6000/12000")]
    [InlineData("baiman =", false, "baiman = non-dealer ron 16000 tsumo 4000/8000")]
    [InlineData("haneman =", true, "haneman = dealer ron 18000 tsumo 6000 all")]
    public void Scoring_phrases_answer_the_payments_of_the_sending_player(string typed, bool dealer, string sent) =>
        Assert.Equal(sent, Calculate(typed, dealer));

    /// <summary>Random expressions of numbers, the four operators and brackets, against a plain left-to-right evaluator.</summary>
    [Fact]
    public void Random_expressions_agree_with_a_reference_evaluator()
    {
        // The fixed seed makes a failing expression come up again on the next run.
        var random = new Random(17);
        for (var i = 0; i < 2000; i++)
        {
            var expression = RandomExpression(random, 3);
            var expected = new ReferenceEvaluator(expression).Value();
            // Null stands for a division by zero, and an overflow to infinity gets the same
            // question mark.
            var answer = expected is { } v && float.IsFinite(v) ? v.ToString("0.##", CultureInfo.InvariantCulture) : "?";
            Assert.Equal(expression + " = " + answer, Calculate(expression + " ="));
        }
    }

    [Fact]
    public void Any_line_gets_an_answer_or_a_question_mark_without_throwing()
    {
        var random = new Random(5);
        // Besides digits, operators and brackets, these letters can spell han, fu, mangan and
        // yakuman, so random lines can reach the scoring phrases too.
        const string alphabet = "0123456789+-*/x.,()[]{} =hanfumgyk";
        for (var i = 0; i < 5000; i++)
        {
            // The appended equals sign makes each line ask for an answer, down to a bare "=" when
            // the random length is 0.
            var line = new string(Enumerable.Range(0, random.Next(0, 40)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray()) + "=";
            Assert.StartsWith(line + " ", Calculate(line));
        }
        // Unbounded recursion here would overflow the stack and end the whole test process, so
        // nesting this deep has to be turned down with a question mark. The long flat sum below
        // must be turned down as well, although its value is simply 50000.
        var deep = new string('(', 50000) + "1" + new string(')', 50000) + " =";
        Assert.EndsWith(" ?", Calculate(deep));
        Assert.EndsWith(" ?", Calculate(string.Join("+", Enumerable.Repeat("1", 50000)) + " ="));
    }

    /// <summary>
    /// Leaves are never negative, because the calculator answers a leading minus with a question
    /// mark. Depth 3 allows at most eight numbers.
    /// </summary>
    static string RandomExpression(Random random, int depth)
    {
        if (depth == 0 || random.NextDouble() < 0.3)
            return random.NextDouble() < 0.2 ? (random.Next(0, 100) / 4.0).ToString(CultureInfo.InvariantCulture) : random.Next(0, 20).ToString(CultureInfo.InvariantCulture);
        var left = RandomExpression(random, depth - 1);
        var right = RandomExpression(random, depth - 1);
        var op = "+-*x/"[random.Next(5)];
        var expression = left + (random.NextDouble() < 0.5 ? " " : "") + op + right;
        // Without brackets the text need not keep the grouping it was built with: "1+2" joined to
        // "3" by "*" reads 1+2*3, which is 7 and not 9. The expected value is therefore taken from
        // the finished text.
        return random.NextDouble() < 0.4 ? "(" + expression + ")" : expression;
    }

    /// <summary>The usual recursive descent from the left, in single precision; null for a division by zero.</summary>
    sealed class ReferenceEvaluator(string text)
    {
        /// <summary>
        /// Index of the next unread character, shared by all the parsing methods; an evaluator
        /// therefore serves for one Value call.
        /// </summary>
        int _at;

        public float? Value() => Sum();

        float? Sum()
        {
            var value = Product();
            while (value != null && Peek() is '+' or '-')
            {
                var op = text[_at++];
                var next = Product();
                // A null operand makes the result null and ends the loop. Each caller does the
                // same, so the rest of the text stays unread.
                value = next == null ? null : op == '+' ? value + next : value - next;
            }
            return value;
        }

        float? Product()
        {
            var value = Factor();
            while (value != null && Peek() is '*' or 'x' or '/')
            {
                var op = text[_at++];
                var next = Factor();
                // The divisor is tested after it has been evaluated, so 5/(2-2) gives null as 5/0
                // does. Both "*" and "x" fall through to the multiplication.
                value = next == null || (op == '/' && next == 0) ? null : op == '/' ? value / next : value * next;
            }
            return value;
        }

        float? Factor()
        {
            if (Peek() == '(')
            {
                _at++;
                var inner = Sum();
                // Called only to move past spaces, so that the next step lands on the closing
                // bracket.
                Peek();
                _at++;
                return inner;
            }
            Peek();
            var start = _at;
            while (_at < text.Length && (char.IsAsciiDigit(text[_at]) || text[_at] == '.')) _at++;
            // Needs at least one digit at this place, which RandomExpression's output always has;
            // an empty span would throw.
            return float.Parse(text.AsSpan(start, _at - start), CultureInfo.InvariantCulture);
        }

        char Peek()
        {
            while (_at < text.Length && text[_at] == ' ') _at++;
            // The null character matches no operator, so the loops in Sum and Product stop at the
            // end of the text.
            return _at < text.Length ? text[_at] : '\0';
        }
    }
}
