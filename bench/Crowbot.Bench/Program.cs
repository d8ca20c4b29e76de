namespace Crowbot.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/Crowbot.Bench -- <name>|all [--json]");
        return 0;
    }
}
