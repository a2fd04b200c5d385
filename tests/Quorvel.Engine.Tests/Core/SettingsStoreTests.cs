/*
 * Checks that the settings store keeps saved values, survives unreadable files and never trades a
 * good file for a failed save. Each test works in its own temporary folder and stands in for a
 * restart by building a second SettingsStore on the same path. Plant puts unusual things where the
 * file should be, and the shared log shows what the store reported. Saving goes through a ".tmp"
 * file next to the real one, which must not remain afterwards.
 */
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so no test meets files left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qstore-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");
    private readonly GameLog _log = new(null, false);

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_a_restart_and_unsaved_writes_do_not()
    {
        var s = new SettingsStore(FilePath, _log);
        Assert.Equal(7, s.GetInt("missing", 7));
        Assert.Equal("d", s.GetString("missing", "d"));
        s.SetInt("baile", 4);
        s.SetString("borrarRuta", "/tmp/ñandú \"x\".mp4");
        s.SetInt("neg", int.MinValue);
        s.Save();
        // Set after Save, so it lives only in this store's memory and must be missing from the
        // next one.
        s.SetInt("unsaved", 1);

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(4, again.GetInt("baile", 0));
        Assert.Equal("/tmp/ñandú \"x\".mp4", again.GetString("borrarRuta", "0"));
        Assert.Equal(int.MinValue, again.GetInt("neg", 0));
        Assert.False(again.HasKey("unsaved"));
        Assert.True(again.HasKey("baile"));
    }

    [Fact]
    public void A_key_read_as_the_other_type_gives_the_default()
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetString("k", "12");
        // The text "12" is not parsed into a number: an entry has one type, and reading it as the
        // other gives the caller's default. Setting the key again replaces both value and type.
        Assert.Equal(5, s.GetInt("k", 5));
        s.SetInt("k", 3);
        Assert.Equal("x", s.GetString("k", "x"));
    }

    /// <summary>Puts something other than a good settings file where the store looks.</summary>
    private void Plant(string kind)
    {
        switch (kind)
        {
            // Opening a pipe for reading blocks until something writes to it. Waiting for mkfifo
            // to exit makes sure the pipe is there before the store looks.
            case "fifo": System.Diagnostics.Process.Start("mkfifo", FilePath).WaitForExit(); break;
            // Reading this never ends and the device reports no length, so a size check before
            // reading would not stop it; the amount read has to be limited too.
            case "/dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            // Twice the allowed size, made by setting the length without writing the content.
            case "2 MB": using (var f = File.Create(FilePath)) f.SetLength(2 * SettingsStore.MaxFileBytes); break;
            default: File.WriteAllText(FilePath, kind); break;
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("2 MB")]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public async Task A_file_that_cannot_be_read_is_moved_aside_logged_and_the_store_starts_empty(string kind)
    {
        // The two names form one pattern, so the Linux condition applies to both and the other
        // kinds run everywhere.
        if (kind is "fifo" or "/dev/zero" && !OperatingSystem.IsLinux()) return;
        Plant(kind);
        // A pipe must not block the start: the store is built on a thread the test can give up on.
        var load = Task.Run(() => new SettingsStore(FilePath, _log));
        // Throws a TimeoutException after 20 seconds, so a blocked load fails the test without
        // hanging the run.
        var s = await load.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Empty(s.Keys);
        // Moving the bad entry aside frees the path, which is what lets the save below write a
        // normal file there.
        Assert.False(Path.Exists(FilePath));
        Assert.Single(Directory.GetFileSystemEntries(_dir, "settings.json.corrupt-*"));
        Assert.Contains(_log.Recent, l => l.IsError && l.Text.Contains("moved to"));
        s.SetInt("x", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("x"));
    }

    /// <summary>
    /// In the second case b holds text, c is not an object, d is not a whole number and f is 2 to
    /// the power of 32, too large for an int. Those four are dropped, and a and e must still load.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"a\": {\"i\": 1}, \"e\": {\"s\": \"ok\"}}", "")]
    [InlineData("{\"a\": {\"i\": 1}, \"b\": {\"i\": \"x\"}, \"c\": 5, \"d\": {\"i\": 1.5}, \"f\": {\"i\": 4294967296}, \"e\": {\"s\": \"ok\"}}", "b, c, d, f")]
    public void A_bom_is_accepted_and_a_wrongly_typed_entry_is_dropped_alone(string content, string dropped)
    {
        // The encoding adds no byte order mark of its own, so the file has one only where the
        // content begins with it.
        File.WriteAllText(FilePath, content, new System.Text.UTF8Encoding(false));
        var s = new SettingsStore(FilePath, _log);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal("ok", s.GetString("e"));
        Assert.Equal(2, s.Keys.Count);
        // Dropping single entries is not treated as a corrupt file: it stays in place and no copy
        // is set aside.
        Assert.True(File.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(dropped != "", _log.Recent.Any(l => l.IsError && l.Text.EndsWith(dropped, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("too large")]
    [InlineData("path taken by a folder")]
    public void A_save_that_fails_is_logged_and_keeps_the_last_good_file(string how)
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetInt("a", 1);
        s.Save();
        // The text alone is as long as the limit, so the JSON around it pushes the file over.
        if (how == "too large") s.SetString("big", new string('x', (int)SettingsStore.MaxFileBytes));
        else { File.Delete(FilePath); Directory.CreateDirectory(FilePath); }
        s.SetInt("a", 2);

        s.Save();

        // Only the first save counts; a failed one must not raise the number.
        Assert.Equal(1, s.SaveCount);
        Assert.Contains(_log.Recent, l => l.IsError && l.Text.StartsWith("Couldn't save the stored settings", StringComparison.Ordinal));
        Assert.False(File.Exists(FilePath + ".tmp"));
        // The file must still hold 1, although the store in memory already has 2. The folder case
        // deleted its file during setup, so it has nothing to compare.
        if (how == "too large") Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("a"));
    }

    [Fact]
    public void A_save_killed_before_the_rename_leaves_the_last_good_file()
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetInt("a", 1);
        s.Save();
        // What a process killed mid-save leaves behind: a half-written temporary file next to the good one.
        File.WriteAllText(FilePath + ".tmp", "{\"a\": {\"i\": 2");
        var after = new SettingsStore(FilePath, _log);
        // Loading reads only the real file, so the 2 in the temporary one is ignored.
        Assert.Equal(1, after.GetInt("a"));
        after.SetInt("a", 3);
        after.Save();
        Assert.Equal(3, new SettingsStore(FilePath, _log).GetInt("a"));
        // The leftover must not block the next save, which uses the same temporary name and leaves
        // nothing there.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
