using Quorvel.Engine.Core;

namespace Quorvel.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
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
        Assert.Equal(5, s.GetInt("k", 5));
        s.SetInt("k", 3);
        Assert.Equal("x", s.GetString("k", "x"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new SettingsStore(FilePath, _log);
        Assert.Empty(s.Keys);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Contains(_log.Recent, l => l.IsError && l.Text.Contains("moved to"));
        s.SetInt("x", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("x"));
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
        Assert.Equal(1, after.GetInt("a"));
        after.SetInt("a", 3);
        after.Save();
        Assert.Equal(3, new SettingsStore(FilePath, _log).GetInt("a"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
