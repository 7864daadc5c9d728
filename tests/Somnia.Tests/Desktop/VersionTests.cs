using System.Text.RegularExpressions;
using System.Xml.Linq;
using Somnia.Services;

namespace Somnia.Tests.Desktop;

/// <summary>The version is written once: every place that shows it reads that one.</summary>
public sealed class VersionTests
{
    [Fact]
    public void the_command_the_support_mail_and_the_changelog_all_name_the_one_version()
    {
        var root = RepositoryRoot();
        var kept = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", kept);

        using var run = new HostRun();
        Assert.Equal(0, run.Run("--version"));
        Assert.Equal("somnia " + kept, run.Out.TrimEnd());
        Assert.Equal("", run.Err);

        // The support mail's subject is built from this (see UtilitiesTests).
        Assert.Equal(kept, AppInfo.GameVersion);

        var changelog = File.ReadAllText(Path.Combine(root, "CHANGELOG.md"));
        var newest = Regex.Match(changelog, @"^## (\d+\.\d+\.\d+)", RegexOptions.Multiline);
        Assert.True(newest.Success, "CHANGELOG.md has no version heading");
        Assert.Equal(kept, newest.Groups[1].Value);

        // The README's install lines name the files of this version's release.
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        Assert.Contains($"somnia-{kept}-linux-x64.tar.gz", readme);
        Assert.Contains($"somnia_{kept}_amd64.deb", readme);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Somnia.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Somnia.sln above " + AppContext.BaseDirectory);
    }
}
