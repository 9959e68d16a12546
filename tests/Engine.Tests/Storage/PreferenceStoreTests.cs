/*
 * Checks that PreferenceStore keeps its values in a file, and that a file it cannot use is moved
 * aside with a warning while the store starts empty. Tests write through one store, or write the
 * file by hand, and then open a new store on the same path, so only the file links the two. Each
 * test case has its own temporary folder, removed by Dispose.
 */
namespace Shooter.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shooter-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the static methods are
    /// called by their full name.
    /// </summary>
    private string File => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveASaveAndALoad()
    {
        var log = new DebugLog("test") { WriteToConsole = false };
        var prefs = new PreferenceStore(File, log);
        prefs.SetString("PlayerName", "Ann \"the\" Quick");
        prefs.SetFloat("sensevity", 2.5f);
        prefs.SetInt("coins", 120);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.SaveIfDirty();

        var again = new PreferenceStore(File, log);
        Assert.Equal("Ann \"the\" Quick", again.GetString("PlayerName"));
        Assert.Equal(2.5f, again.GetFloat("sensevity"));
        Assert.Equal(120, again.GetInt("coins"));
        Assert.False(again.HasKey("gone"));
        // A key read as another kind gives the default.
        Assert.Equal(7, again.GetInt("sensevity", 7));
        Assert.Equal("x", again.GetString("missing", "x"));
        // Neither saving nor loading logs anything, and reading a key as the wrong kind is not
        // reported either.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The rows fail at different depths: broken syntax, valid JSON whose root is not an object,
    /// and a proper root whose section has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": 5}")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        // The store has not run yet, so the folder must be made before a file can be written into
        // it.
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, content);
        var log = new DebugLog("test") { WriteToConsole = false };
        var prefs = new PreferenceStore(File, log);
        Assert.False(prefs.HasKey("coins"));
        Assert.True(log.Contains(LogLevel.Warning, "unreadable"));
        var aside = Directory.GetFiles(_dir, "preferences.json.corrupt-*");
        Assert.Single(aside);
        // The old content survives unchanged, so the user's data can still be recovered by hand.
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));
    }

    [Fact]
    public void AFileOverOneMegabyteIsKeptAsideWithoutBeingRead()
    {
        Directory.CreateDirectory(_dir);
        // Well-formed, so only its size keeps it from being read.
        var content = "{\"ints\": {\"coins\": 5}}" + new string(' ', (int)PreferenceStore.MaxFileBytes);
        System.IO.File.WriteAllText(File, content);
        var log = new DebugLog("test") { WriteToConsole = false };
        var prefs = new PreferenceStore(File, log);
        Assert.False(prefs.HasKey("coins"));
        Assert.True(log.Contains(LogLevel.Warning, "over the 1000000"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        // The text is plain ASCII, so its character count equals the file's size in bytes: 22 over
        // the limit.
        Assert.Equal(content.Length, new FileInfo(aside).Length);
        // The file is moved, not copied, which frees the name for the next save.
        Assert.False(System.IO.File.Exists(File));
    }

    [Fact]
    public void AWorldSavesPreferencesAtTheEndOfAFrameAndOnDispose()
    {
        // The braces matter: the world is disposed at the closing one, before the file is read
        // again.
        using (var w = new World(new WorldOptions { PreferencesPath = File, LogToConsole = false }))
        {
            w.Preferences.SetInt("coins", 5);
            w.Step(0.02f);
            Assert.True(System.IO.File.Exists(File));
            // No step follows this change, so only disposing the world can write the 6 expected
            // below.
            w.Preferences.SetInt("coins", 6);
        }
        var reread = new PreferenceStore(File, new DebugLog("t") { WriteToConsole = false });
        Assert.Equal(6, reread.GetInt("coins"));
    }
}
