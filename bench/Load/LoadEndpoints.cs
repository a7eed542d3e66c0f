namespace MahjongTable.Bench.Load;

/// <summary>
/// Where the load's players connect: room r goes to the group r modulo their count, and a room's
/// player p to the endpoint p modulo its group's size. Servers of their own are one group each, so
/// that a room stays on one; a cluster's gateways are one group, so that a room's players alternate.
/// </summary>
sealed record LoadEndpoints(string[][] Groups)
{
    const char GROUP_SEPARATOR = ';';
    const char ENDPOINT_SEPARATOR = ',';

    public string Of(int room, int player)
    {
        var group = Groups[room % Groups.Length];
        return group[player % group.Length];
    }

    public string ToArgument() => string.Join(GROUP_SEPARATOR, Groups.Select(g => string.Join(ENDPOINT_SEPARATOR, g)));

    public static LoadEndpoints Parse(string argument) =>
        new(argument.Split(GROUP_SEPARATOR).Select(g => g.Split(ENDPOINT_SEPARATOR)).ToArray());
}
