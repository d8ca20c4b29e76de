namespace Crowbot.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics") return PhysicsBench.Run(args);
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ui") return UiBench.Run(args[1..]);
        Console.WriteLine("usage: dotnet run -c Release --project bench/Crowbot.Bench -- <name>|all [--json]");
        return 0;
    }
}
