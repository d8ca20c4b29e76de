/*
 * Checks where user data is placed. Resolve takes the platform, an environment lookup and the home
 * path as arguments, so the rules of each system can be tested on any machine. UserData reads the
 * real environment instead, so its test changes a variable of the whole process and puts it back.
 */
using System.Runtime.InteropServices;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another, so other classes in it do not meet the
/// changed variable.
/// </summary>
[Collection(ProcessCollection.Name)]
public class DataFoldersTests
{
    [Theory]
    [InlineData("Linux", "/xdg", null, "/home/ada", "/xdg/crowbot")]
    [InlineData("Linux", null, null, "/home/ada", "/home/ada/.local/share/crowbot")]
    [InlineData("Linux", "", null, "/home/ada", "/home/ada/.local/share/crowbot")]
    [InlineData("Linux", "relative/data", null, "/home/ada", "/home/ada/.local/share/crowbot")]
    [InlineData("Linux", null, "/appdata", "/home/ada", "/home/ada/.local/share/crowbot")]
    [InlineData("FreeBSD", "/xdg", null, "/home/ada", "/xdg/crowbot")]
    [InlineData("Windows", "/xdg", "/users/ada/AppData/Roaming", "/users/ada", "/users/ada/AppData/Roaming/Crowbot")]
    [InlineData("Windows", null, null, "/users/ada", "/users/ada/AppData/Roaming/Crowbot")]
    [InlineData("OSX", "/xdg", "/appdata", "/Users/ada", "/Users/ada/Library/Application Support/Crowbot")]
    public void The_data_folder_follows_each_platforms_convention(string os, string? xdg, string? appData, string home, string expected)
    {
        // Hides System.Environment inside this method and answers from the row's values. An
        // XDG_DATA_HOME that is null, empty or relative is passed over: "relative/data" with home
        // /home/ada gives /home/ada/.local/share/crowbot.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "APPDATA" => appData,
            _ => null,
        };

        string folder = DataFolders.Resolve(OSPlatform.Create(os), Environment, home);

        // The result may use the separator of the machine running the test, while the expected
        // values are written with slashes.
        Assert.Equal(expected, folder.Replace(Path.DirectorySeparatorChar, '/'));
    }

    [Theory]
    [InlineData("Linux", null)]
    [InlineData("Linux", "")]
    [InlineData("OSX", "relative/home")]
    public void Without_a_usable_home_the_data_stays_beside_the_program(string os, string? home)
    {
        string folder = DataFolders.Resolve(OSPlatform.Create(os), _ => null, home);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "userdata"), folder);
    }

    [LinuxFact]
    public void On_linux_the_user_data_folder_honours_xdg_data_home_as_it_is_now()
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // UserData is read once before and once after a change, so a value cached at the first
            // read would fail the second assertion.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/crowbot-xdg");
            Assert.Equal("/tmp/crowbot-xdg/crowbot", DataFolders.UserData);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "crowbot"), DataFolders.UserData);
        }
        finally
        {
            // A null saved value removes the variable, so one that was unset at the start ends
            // unset.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
