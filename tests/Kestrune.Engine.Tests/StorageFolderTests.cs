/*
 * Checks where the data folders are placed and how a folder is locked against a second running
 * copy. DataFolders.FromXdg takes its variables through a lookup function, so the tests supply
 * their own and leave the process environment alone. The lock test uses a real temp folder and
 * goes through taking, refusal, release and taking again.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public sealed class StorageFolderTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// For a name not in the list, Array.Find returns a default tuple whose Value is null, which is
    /// how an unset variable looks to the caller.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => Array.Find(vars, v => v.Name == name).Value;

    [Fact]
    public void Xdg_variables_place_each_folder()
    {
        var folders = DataFolders.FromXdg(Env(("HOME", "/home/ann"),
            ("XDG_DATA_HOME", "/d"), ("XDG_CONFIG_HOME", "/c"), ("XDG_STATE_HOME", "/s")));

        Assert.Equal("/d/kestrune", folders.Preferences);
        Assert.Equal("/c/kestrune", folders.Settings);
        Assert.Equal("/s/kestrune", folders.State);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/path")] // the XDG rules say a relative value is ignored
    public void Without_usable_xdg_variables_the_folders_sit_under_home(string? value)
    {
        // All names but HOME get the same value, so the three fallbacks are tested together.
        var folders = DataFolders.FromXdg(name => name == "HOME" ? "/home/ann" : value);

        Assert.Equal("/home/ann/.local/share/kestrune", folders.Preferences);
        Assert.Equal("/home/ann/.config/kestrune", folders.Settings);
        Assert.Equal("/home/ann/.local/state/kestrune", folders.State);
    }

    [Fact]
    public void One_data_dir_holds_all_three()
    {
        var folders = DataFolders.Single(dir.Path);
        Assert.Equal(dir.Path, folders.Preferences);
        Assert.Equal(dir.Path, folders.Settings);
        Assert.Equal(dir.Path, folders.State);
    }

    [Fact]
    public void The_folder_lock_refuses_a_second_holder_until_the_first_lets_go()
    {
        // The folder does not exist yet, so taking the lock has to create it.
        string folder = Path.Combine(dir.Path, "not-yet-there");
        Assert.True(DataFolderLock.TryAcquire(folder, out var first, out _));

        Assert.False(DataFolderLock.TryAcquire(folder, out var second, out string message));
        Assert.Null(second);
        Assert.Contains(folder, message);
        Assert.Contains("already running", message);

        first.Dispose();
        Assert.True(DataFolderLock.TryAcquire(folder, out var third, out _));
        third.Dispose();
    }
}
