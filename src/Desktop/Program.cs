namespace MahjongTable.Desktop;

public static class DesktopProgram
{
    public static void Main() => Console.WriteLine("Mahjong Table");
}
