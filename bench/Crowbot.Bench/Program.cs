/*
 * Finds the benchmarks in this assembly by reflection and runs the one named by the first
 * argument, or the whole suite. Main hands a single benchmark the full argument list and returns
 * its exit code. RunAll calls most suite entries in this process, where they add rows to the
 * shared Suite.Rows, but starts memory and load as child processes and builds their rows from the
 * JSON they print. The suite's exit code is the worst seen: 0 for success, 1 for a missed budget,
 * 2 for a benchmark that failed to run.
 */
using System.Reflection;
using System.Text.Json;

namespace Crowbot.Bench;

/// <summary>
/// Runs a benchmark by name. Every static class named "XxxBench" with a <c>public static int Run(string[] args)</c>
/// is a benchmark called "xxx". "all" runs the budgeted suite with short settings and prints one table of name,
/// figure, budget and pass (exit 1 when a budget is missed); with <c>--json</c> one JSON object holding the table and
/// each benchmark's own figures.
/// </summary>
public static class Program
{
    /// <summary>The budgeted benchmarks and the short settings "all" gives them.</summary>
    private static readonly (string name, string[] args)[] SuiteShort =
    {
        ("frame", new[] { "--runs", "3", "--frames", "60" }),
        ("scale", new[] { "--runs", "3", "--frames", "60" }),
        ("render", new[] { "--short" }),
        ("load", new[] { "--runs", "3" }),
        ("startup", new[] { "--runs", "3" }),
        ("memory", new[] { "--minutes", "5" }),
    };

    public static int Main(string[] args)
    {
        // A C# static class is both abstract and sealed in its metadata, which is what the filter
        // tests. The name loses its suffix and its capitals, so PhysicsBench is run as "physics".
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .Select(t => (name: t.Name[..^"Bench".Length].ToLowerInvariant(), run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static,
                new[] { typeof(string[]) })))
            .Where(b => b.run is not null)
            .OrderBy(b => b.name)
            .ToList();
        string wanted = args.Length > 0 ? args[0].ToLowerInvariant() : "";
        if (wanted == "all") return RunAll(benches.ToDictionary(b => b.name, b => b.run!), args.Contains("--json"));
        // When nothing matches, the default tuple has a null run, which the next test relies on.
        var chosen = benches.FirstOrDefault(b => b.name == wanted);
        if (chosen.run is null)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Crowbot.Bench -- <name>|all [--json]");
            Console.WriteLine("benchmarks: " + string.Join(", ", benches.Select(b => b.name)));
            // Asking for nothing just shows the help and succeeds; an unknown name is an error.
            return wanted.Length == 0 ? 0 : 2;
        }
        // The name stays at args[0], so a benchmark has to look its options up by name rather than
        // by position.
        return (int)chosen.run.Invoke(null, new object[] { args })!;
    }

    private static int RunAll(Dictionary<string, MethodInfo> benches, bool json)
    {
        int worst = 0;
        var own = new Dictionary<string, JsonElement?>();
        // Kept because Console.Out is swapped below while JSON is captured; progress and failure
        // messages must still reach the real output.
        TextWriter console = Console.Out;
        foreach (var (name, shortArgs) in SuiteShort)
        {
            if (!benches.TryGetValue(name, out MethodInfo? run)) continue;
            var benchArgs = new List<string> { name };
            benchArgs.AddRange(shortArgs);
            if (json) benchArgs.Add("--json");
            if (name == "render" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                // Reported as passed so that a machine without a display doesn't fail the suite.
                // No entry is made in own, so the JSON shows only the row.
                Suite.Report(name, "skipped (no display)", $">= {RenderBench.BareRatioTarget:0.00} of bare; 60 fps floors when empty > {RenderBench.EmptyForFloor:0}", true);
                continue;
            }
            // Compared after the run to tell whether the benchmark reported a row itself.
            int before = Suite.Rows.Count;
            if (name is "memory" or "load")
            {
                // A process of its own: the benchmarks before it leave their worlds, windows and heaps behind, and a
                // load timed after them would time their leftovers too.
                JsonElement? m = RunChild(name, shortArgs);
                own[name] = m;
                // The child's Suite.Rows live in its own process, so the row is rebuilt here from
                // its JSON. The property names must match what the child prints, as GetProperty
                // throws on a missing one. The child's exit code is not consulted: a missed budget
                // arrives as within_budget, and only absent JSON counts as a failure.
                if (m is { } e && name == "memory")
                {
                    double peak = e.GetProperty("peak_working_set_mib").GetDouble();
                    double slope = e.GetProperty("working_set_slope_mib_per_min").GetDouble();
                    Suite.Report(name, $"peak {peak:0} MiB, {slope:+0.00;-0.00} MiB/min after 1st min ({e.GetProperty("minutes").GetDouble():0.##} min)",
                        $"< {MemoryBench.PeakBudgetMiB:0} MiB, <= {MemoryBench.SlopeBudgetMiBPerMinute:0} MiB/min", e.GetProperty("within_budget").GetBoolean());
                    if (!json) console.WriteLine($"== {name}: peak {peak:0} MiB, slope {slope:+0.00;-0.00} MiB/min (own process)");
                }
                else if (m is { } l && name == "load")
                {
                    double warm = l.GetProperty("scenes").EnumerateArray().First(s => s.GetProperty("scene").GetString() == "Gameplay").GetProperty("warm_ms").GetDouble();
                    Suite.Report(name, $"Gameplay {warm:0} ms warm (own process)", $"< {LoadBench.GameplayBudgetMs:0} ms", l.GetProperty("within_budget").GetBoolean());
                    if (!json) console.WriteLine($"== {name}: Gameplay warm {warm:0} ms (own process)");
                }
                else
                {
                    Suite.Report(name, "no figure (child process failed)", "", false);
                    worst = Math.Max(worst, 2);
                }
                continue;
            }
            var captured = new StringWriter();
            // In JSON mode the benchmark's own output is held back, so that it can be parsed and
            // the suite prints one object.
            if (json) Console.SetOut(captured);
            else console.WriteLine($"== {name} {string.Join(' ', shortArgs)}");
            int code;
            try
            {
                code = (int)run.Invoke(null, new object[] { benchArgs.ToArray() })!;
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps whatever the benchmark throws, so the useful message is in the
                // inner exception. The suite then goes on with the next entry.
                code = 2;
                console.WriteLine($"{name}: failed: {e.InnerException?.Message}");
            }
            finally
            {
                // Runs after success and failure alike; otherwise later output would vanish into
                // the captured text.
                Console.SetOut(console);
            }
            // Gives a silent benchmark a failing row, so it can't drop out of the table unnoticed.
            if (Suite.Rows.Count == before) Suite.Report(name, "no figure (exit " + code + ")", "", false);
            worst = Math.Max(worst, code);
            if (json) own[name] = LastJson(captured.ToString());
        }

        // A missed budget is a failed suite; a benchmark that could not run (2) outranks it.
        if (Suite.Rows.Any(r => !r.Pass)) worst = Math.Max(worst, 1);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                cores = Environment.ProcessorCount,
                all_within_budget = Suite.Rows.All(r => r.Pass),
                rows = Suite.Rows.Select(r => new { name = r.Name, figure = r.Figure, budget = r.Budget, pass = r.Pass }).ToArray(),
                benches = own,
            }));
            return worst;
        }
        // The lower limits are the lengths of the headings "name", "figure" and "budget", so short
        // values can't push the columns out of line.
        int w1 = Math.Max(4, Suite.Rows.Max(r => r.Name.Length));
        int w2 = Math.Max(6, Suite.Rows.Max(r => r.Figure.Length));
        int w3 = Math.Max(6, Suite.Rows.Max(r => r.Budget.Length));
        Console.WriteLine();
        Console.WriteLine($"suite: {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"name".PadRight(w1)}  {"figure".PadRight(w2)}  {"budget".PadRight(w3)}  pass");
        Console.WriteLine($"{new string('-', w1)}  {new string('-', w2)}  {new string('-', w3)}  ----");
        foreach (SuiteRow r in Suite.Rows)
            Console.WriteLine($"{r.Name.PadRight(w1)}  {r.Figure.PadRight(w2)}  {r.Budget.PadRight(w3)}  {(r.Pass ? "yes" : "NO")}");
        return worst;
    }

    /// <summary>Runs one benchmark in a new process of this program with <c>--json</c> and returns its figures.</summary>
    private static JsonElement? RunChild(string name, string[] args)
    {
        // Redirecting the output requires UseShellExecute to be false. Standard error is not
        // redirected and so is not part of the parsed text.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // The assembly's path comes first, then the benchmark's name, so the child's Main sees the
        // same argument layout as a direct run.
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add(name);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--json");
        using var p = System.Diagnostics.Process.Start(info)!;
        // Read to the end before waiting: a child that fills the pipe would block on writing, and
        // waiting first would then never return.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return LastJson(output);
    }

    /// <summary>The last line of a benchmark's output that reads as a JSON object.</summary>
    private static JsonElement? LastJson(string output)
    {
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Searches backwards because a benchmark may print other lines before its figures. The
        // object must stand on a single line, since each line is parsed alone; one that starts
        // with a brace but doesn't parse is passed over.
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            if (!lines[i].StartsWith('{')) continue;
            try
            {
                // Clone gives an element that doesn't depend on its JsonDocument, so it can be
                // kept in the suite's results.
                return JsonDocument.Parse(lines[i]).RootElement.Clone();
            }
            catch (JsonException)
            {
            }
        }
        return null;
    }
}
