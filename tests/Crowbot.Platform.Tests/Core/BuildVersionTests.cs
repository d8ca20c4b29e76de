using System.Text.RegularExpressions;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class BuildVersionTests
{
    [Theory]
    // A build in a clone: the SDK appends the full commit id.
    [InlineData("1.0.0+54cd16d5f9f68d033b814fb099dcea29b3a01755", "1.0.0", "54cd16d", "1.0.0 (54cd16d)")]
    [InlineData("1.2.0-beta.3+ABCDEF0123", "1.2.0-beta.3", "abcdef0", "1.2.0-beta.3 (abcdef0)")]
    // A build from a source archive, with no git: the version alone.
    [InlineData("1.0.0", "1.0.0", "", "1.0.0")]
    // Build metadata that is not a commit stays part of the version instead of being shown as one.
    [InlineData("1.0.0+build.7", "1.0.0+build.7", "", "1.0.0+build.7")]
    [InlineData("1.0.0+abc", "1.0.0+abc", "", "1.0.0+abc")]
    [InlineData("  2.0.1+0123456  ", "2.0.1", "0123456", "2.0.1 (0123456)")]
    // Nothing stamped at all.
    [InlineData("", "0.0.0", "", "0.0.0")]
    [InlineData(null, "0.0.0", "", "0.0.0")]
    [InlineData("+54cd16d5f9", "+54cd16d5f9", "", "+54cd16d5f9")]
    public void An_informational_version_splits_into_the_version_and_the_commit(string? informational, string version, string commit, string label)
    {
        BuildVersion v = BuildVersion.Parse(informational);
        Assert.Equal(version, v.version);
        Assert.Equal(commit, v.commit);
        Assert.Equal(label, v.label);
    }

    [Fact]
    public void The_running_build_carries_the_version_the_project_sets()
    {
        string props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        string prefix = Regex.Match(props, "<VersionPrefix>([^<]+)</VersionPrefix>").Groups[1].Value;
        Assert.NotEqual("", prefix);
        Assert.Equal(prefix, Application.version);
        Assert.StartsWith(prefix, Application.versionLabel);
        // Built in this clone, so the commit is known; a source archive without .git builds without one.
        if (Directory.Exists(Path.Combine(RepoRoot(), ".git")) || File.Exists(Path.Combine(RepoRoot(), ".git")))
            Assert.Matches("^[0-9a-f]{7}$", Application.buildCommit);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
