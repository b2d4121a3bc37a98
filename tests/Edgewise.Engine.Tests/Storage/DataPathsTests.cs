/*
 * Checks how a data folder override, an environment lookup and a fallback profile folder turn into
 * the save, state, screenshot and log paths. The environment is passed in as a function, so the
 * expected paths don't depend on the variables of the machine. Without an override an absolute XDG
 * variable wins, then HOME, then the profile.
 */
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    public static TheoryData<string, string, string, string, string> Environments => new()
    {
        // env (NAME=value;...), saves, state, screenshots, log file
        { "HOME=/home/ann", "/home/ann/.local/share/edgewise", "/home/ann/.local/state/edgewise", "/home/ann/Pictures/edgewise", "/home/ann/.local/state/edgewise/edgewise.log" },
        { "HOME=/home/ann;XDG_DATA_HOME=/d;XDG_STATE_HOME=/s;XDG_PICTURES_DIR=/p", "/d/edgewise", "/s/edgewise", "/p/edgewise", "/s/edgewise/edgewise.log" },
        // Relative base folders are invalid and ignored.
        { "HOME=/home/ann;XDG_DATA_HOME=rel/d;XDG_STATE_HOME=./s", "/home/ann/.local/share/edgewise", "/home/ann/.local/state/edgewise", "/home/ann/Pictures/edgewise", "/home/ann/.local/state/edgewise/edgewise.log" },
        { "HOME=/home/ann;XDG_DATA_HOME=", "/home/ann/.local/share/edgewise", "/home/ann/.local/state/edgewise", "/home/ann/Pictures/edgewise", "/home/ann/.local/state/edgewise/edgewise.log" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Folders_follow_the_users_base_directories(string env, string saves, string state, string shots, string log)
    {
        // Splits at the first '=' only and keeps an empty second part: "XDG_DATA_HOME=" gives "",
        // which must fall back to HOME just as a missing name, looked up as null, does.
        var vars = env.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var paths = DataPaths.Resolve(null, name => vars.GetValueOrDefault(name), "/unused");

        Assert.Equal(saves, paths.SaveDirectory);
        Assert.Equal(state, paths.StateDirectory);
        Assert.Equal(shots, paths.ScreenshotDirectory);
        Assert.Equal(log, paths.LogFile);
    }

    [Fact]
    public void Without_home_the_user_profile_is_used()
    {
        var paths = DataPaths.Resolve(null, _ => null, "/profile");
        Assert.Equal("/profile/.local/share/edgewise", paths.SaveDirectory);
    }

    [Fact]
    public void A_data_folder_override_moves_everything_under_it()
    {
        // The lookup answers whatever name it is asked for, so a path under /ignored or /home/ann
        // would show the environment getting past the override.
        var paths = DataPaths.Resolve("/tmp/run1", name => name == "XDG_DATA_HOME" ? "/ignored" : "/home/ann", "/unused");

        Assert.Equal("/tmp/run1/saves", paths.SaveDirectory);
        // Under an override the state folder is called logs, and both log files lie in it.
        Assert.Equal("/tmp/run1/logs", paths.StateDirectory);
        Assert.Equal("/tmp/run1/screenshots", paths.ScreenshotDirectory);
        Assert.Equal("/tmp/run1/logs/edgewise.log", paths.LogFile);
        Assert.Equal("/tmp/run1/logs/events.log", paths.EventLogFile);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        var paths = DataPaths.UnderDataDirectory("rel-data");
        Assert.True(Path.IsPathRooted(paths.SaveDirectory));
        // The expected path is built from the current directory too, so it holds wherever the
        // tests run.
        Assert.Equal(Path.Combine(Path.GetFullPath("rel-data"), "saves"), paths.SaveDirectory);
    }
}
