namespace Crowbot.Bench;

/// <summary>One line of the suite's table: a benchmark's main figure, its budget and whether it was met.</summary>
public sealed record SuiteRow(string Name, string Figure, string Budget, bool Pass);
