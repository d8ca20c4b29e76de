using System.Globalization;
using System.Text;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Storage;

/// <summary>
/// Writes what a player can send when the game falls over: when, which version, the exception with its stack
/// and the last log lines. One file per crash (crash-&lt;time&gt;.txt in the data folder) so a second crash never
/// overwrites the first. Runs while the process is going down, so it never throws.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";

    /// <summary>Writes the report and returns its path, or null when it could not be written.</summary>
    public static string? Write(Exception exception, IReadOnlyList<string>? recentLines, string? folder = null, DateTime? time = null)
    {
        try
        {
            DateTime at = time ?? DateTime.UtcNow;
            string dir = Path.GetFullPath(folder ?? DataFolders.UserData);
            Directory.CreateDirectory(dir);
            string stamp = at.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string path = Path.Combine(dir, FilePrefix + stamp + ".txt");
            for (int n = 1; File.Exists(path) && n < 100; n++)
                path = Path.Combine(dir, FilePrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");

            var text = new StringBuilder(4096);
            text.Append("Crowbot crash report\n");
            text.Append("Time: ").Append(at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
            text.Append("Version: ").Append(Application.versionLabel).Append('\n');
            text.Append("Runtime: ").Append(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription).Append(" on ")
                .Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
            text.Append("\nException:\n").Append(exception.ToString()).Append('\n');
            int count = recentLines?.Count ?? 0;
            text.Append("\nLast ").Append(count).Append(" log lines:\n");
            for (int i = 0; i < count; i++) text.Append(recentLines![i]).Append('\n');

            using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            return path;
        }
        catch (Exception)
        {
            // Nothing more can be done for a dying process whose disk refuses the report.
            return null;
        }
    }
}
