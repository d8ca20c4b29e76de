namespace Crowbot.Testing;

/// <summary>
/// The name a skipped test is listed under: its class, its method and why it did not run. The test runner prints only
/// the names of skipped tests at its default verbosity, so the reason travels in the name.
/// </summary>
public static class SkippedTest
{
    public static string Name(string file, string test, string reason) =>
        Path.GetFileNameWithoutExtension(file) + "." + test + " [skipped: " + reason + "]";
}
