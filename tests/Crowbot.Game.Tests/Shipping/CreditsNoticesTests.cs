using Crowbot.Game.Frontend;
using Xunit;

namespace Crowbot.Game.Tests.Shipping;

/// <summary>
/// The CREDITS panel and THIRD-PARTY-NOTICES.txt name the same libraries: every section of the notices is credited
/// under its own heading (name and version) with the licence its section gives, and the copyright line the credits
/// show stands in that section; nothing is credited that the notices leave out. A library added, updated or dropped in
/// one place and not the other fails here.
/// </summary>
public class CreditsNoticesTests
{
    private const string Separator = "-------------------------------------------------------------------------------";

    private sealed record Section(string title, string licence, string text);

    private static List<Section> Sections()
    {
        string path = Path.Combine(RepoRoot(), "THIRD-PARTY-NOTICES.txt");
        string[] parts = File.ReadAllText(path).Replace("\r\n", "\n").Split("\n" + Separator + "\n");
        var sections = new List<Section>();
        // The part before the first rule is the file's own introduction.
        for (int i = 1; i < parts.Length; i++)
        {
            string[] lines = parts[i].Split('\n');
            string title = lines[0].Trim();
            string licence = Array.Find(lines, l => l.StartsWith("Licence: ", StringComparison.Ordinal))?["Licence: ".Length..].Trim() ?? "";
            sections.Add(new Section(title, licence, parts[i]));
        }
        return sections;
    }

    [Fact]
    public void Every_notice_is_credited_with_its_licence_and_copyright_and_nothing_else_is()
    {
        List<Section> notices = Sections();
        Assert.True(notices.Count >= 6, "the notices were read: " + notices.Count + " sections");
        var credited = new List<string>();
        foreach (CreditEntry c in GameCredits.Libraries)
        {
            credited.Add(c.name);
            Section? s = notices.Find(n => n.title == c.name);
            Assert.True(s is not null, "credited but not in THIRD-PARTY-NOTICES.txt: " + c.name);
            Assert.Equal(s!.licence, c.licence);
            Assert.Contains(c.copyright, s.text);
            Assert.False(string.IsNullOrWhiteSpace(c.use), c.name + " says what it is used for");
        }
        foreach (Section s in notices)
            Assert.True(credited.Contains(s.title), "in THIRD-PARTY-NOTICES.txt but not in the credits: " + s.title);
        Assert.Equal(credited.Count, new HashSet<string>(credited).Count);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
