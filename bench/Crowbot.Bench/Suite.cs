namespace Crowbot.Bench;

/// <summary>Where each benchmark leaves its main figure for the table that <c>all</c> prints.</summary>
public static class Suite
{
    public static readonly List<SuiteRow> Rows = new();

    public static void Report(string name, string figure, string budget, bool pass) => Rows.Add(new SuiteRow(name, figure, budget, pass));
}
