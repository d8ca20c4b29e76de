using System.Reflection;

namespace Crowbot.Bench;

/// <summary>
/// Runs a benchmark by name. Every static class named "XxxBench" with a <c>public static int Run(string[] args)</c>
/// is a benchmark called "xxx"; "all" runs each in turn.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .Select(t => (name: t.Name[..^"Bench".Length].ToLowerInvariant(), run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static,
                new[] { typeof(string[]) })))
            .Where(b => b.run is not null)
            .OrderBy(b => b.name)
            .ToList();
        string wanted = args.Length > 0 ? args[0].ToLowerInvariant() : "";
        if (wanted == "all")
        {
            int worst = 0;
            foreach (var b in benches)
            {
                Console.WriteLine($"== {b.name}");
                worst = Math.Max(worst, (int)b.run!.Invoke(null, new object[] { args })!);
            }
            return worst;
        }
        var chosen = benches.FirstOrDefault(b => b.name == wanted);
        if (chosen.run is null)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Crowbot.Bench -- <name>|all [--json]");
            Console.WriteLine("benchmarks: " + string.Join(", ", benches.Select(b => b.name)));
            return wanted.Length == 0 ? 0 : 2;
        }
        return (int)chosen.run.Invoke(null, new object[] { args })!;
    }
}
