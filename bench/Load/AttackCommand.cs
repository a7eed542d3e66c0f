using System.Globalization;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The room server under attack, and under overload, each beside its floor in one run. First honest
/// rooms on the server as it ships (every bound of a client at its default), a round for each attacker
/// of <see cref="AttackerProcess"/>, which attacks from rooms of its own in every other sixth of the
/// round: the p99 round trip of the honest messages sent beside it is printed as a ratio to that of
/// those sent between its attacks, the resting value, which it should keep within 2.
/// Then many rooms at a table's quiet rate, and the overload (more rooms and messages than the machine
/// carries), each against the fan-out floor and the relay: the relay's p99 should stay within 2 of the
/// floor's, with nothing left undelivered and, at scale, no collection pausing it longer than 20 ms.
/// </summary>
static class AttackCommand
{
    public const string NAME = "attacks";

    public static int Run(string[] args)
    {
        if (ParseOptions(args) is not var (honest, scale, overload))
        {
            Console.Error.WriteLine($"usage: {NAME} [--rooms N (200)] [--rate R (10)] [--seconds S (30)] " +
                                    "[--scale-rooms N (4900)] [--scale-rate R (1)] [--overload-rooms N (4900)] [--overload-rate R (10)]");
            return 2;
        }
        var descriptors = LoadCommand.RaiseDescriptorLimit();
        Console.WriteLine($"{NAME}: {honest.Rooms} honest rooms at {honest.Rate} messages/s per player, {honest.Seconds} s a round; " +
                          $"at scale {scale.Rooms} rooms at {scale.Rate}/s; overload {overload.Rooms} rooms at {overload.Rate}/s; " +
                          $"{Environment.ProcessorCount} cores, " +
                          $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {descriptors} descriptors per process");
        foreach (var attack in AttackerProcess.Kinds)
        {
            var round = Round(honest, attack);
            Console.WriteLine($"{attack,-8} {round} — p99 beside the attacker {Ms(round.AttackedP99Ms)}, between its attacks " +
                              $"{Ms(round.BesideP99Ms)}: {round.AttackedP99Ms / round.BesideP99Ms:0.00}×");
        }
        BesideTheFloor("at scale", scale);
        BesideTheFloor("overload", overload);
        return 0;
    }

    /// <summary>The floor, then the relay with the load's bounds opened, each printed with the relay's p99 as a ratio to the floor's.</summary>
    static void BesideTheFloor(string what, LoadCommand.Options options)
    {
        LoadCommand.Round? floor = null;
        foreach (var kind in new[] { LoadServerProcess.FLOOR, LoadServerProcess.RELAY })
            using (var target = new ServerTarget(kind, 1))
            {
                var round = LoadCommand.RunOnce(target, options);
                Console.WriteLine($"{what} {kind,-5} {round}" + (floor != null ? $" — p99 {Ratio(round, floor)} of the floor's" : ""));
                floor ??= round;
            }
    }

    static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms";

    static LoadCommand.Round Round(LoadCommand.Options options, string attack)
    {
        using var target = new ServerTarget(LoadServerProcess.RELAY_AS_SHIPPED, 1);
        return LoadCommand.RunOnce(target, options, attack);
    }

    static string Ratio(LoadCommand.Round round, LoadCommand.Round baseline) =>
        (round.P99Ms / baseline.P99Ms).ToString("0.00", CultureInfo.InvariantCulture) + "×";

    static (LoadCommand.Options Honest, LoadCommand.Options Scale, LoadCommand.Options Overload)? ParseOptions(string[] args)
    {
        var (rooms, rate, seconds, scaleRooms, scaleRate, overloadRooms, overloadRate) = (200, 10.0, 30, 4900, 1.0, 4900, 10.0);
        if (args.Length % 2 != 0) return null;
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = args[i + 1];
            var ok = args[i] switch
            {
                "--rooms" => int.TryParse(value, out rooms) && rooms is >= 1 and <= 4900,
                "--rate" => double.TryParse(value, CultureInfo.InvariantCulture, out rate) && rate is > 0 and <= 100,
                "--seconds" => int.TryParse(value, out seconds) && seconds is >= 1 and <= 120,
                "--scale-rooms" => int.TryParse(value, out scaleRooms) && scaleRooms is >= 1 and <= 4900,
                "--scale-rate" => double.TryParse(value, CultureInfo.InvariantCulture, out scaleRate) && scaleRate is > 0 and <= 100,
                "--overload-rooms" => int.TryParse(value, out overloadRooms) && overloadRooms is >= 1 and <= 4900,
                "--overload-rate" => double.TryParse(value, CultureInfo.InvariantCulture, out overloadRate) && overloadRate is > 0 and <= 100,
                _ => false,
            };
            if (!ok) return null;
        }
        return (new LoadCommand.Options(rooms, rate, seconds), new LoadCommand.Options(scaleRooms, scaleRate, seconds),
            new LoadCommand.Options(overloadRooms, overloadRate, seconds));
    }
}
