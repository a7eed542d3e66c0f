using BenchmarkDotNet.Running;
using MahjongTable.Bench.Load;

namespace MahjongTable.Bench;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case LoadCommand.NAME:
                return LoadCommand.Run(args[1..]);
            case AttackCommand.NAME:
                return AttackCommand.Run(args[1..]);
            case AttackerProcess.NAME:
                return AttackerProcess.Run(args[1..]);
            case LoadClientProcess.NAME:
                return LoadClientProcess.Run(args[1..]);
            case LoadServerProcess.NAME:
                return LoadServerProcess.Run(args[1..]);
            case ClusterNodeProcess.NAME:
                return ClusterNodeProcess.Run(args[1..]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
                return 0;
        }
    }
}
