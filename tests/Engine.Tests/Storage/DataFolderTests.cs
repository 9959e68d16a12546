/*
 * Checks DataFolder, which stores whole texts under plain file names on disk or in memory, and
 * StoragePaths, which turns a profile name into paths. xUnit makes a new instance of the class for
 * each test case, so each case has its own temporary folder, removed by Dispose.
 */
namespace Shooter.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Only a path; nothing is created on disk here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shooter-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases never write a file, so the folder may not exist, and Delete would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void WholeFilesOnDiskAndInMemoryBehaveAlike()
    {
        foreach (var folder in new[] { DataFolder.AtPath(_dir), DataFolder.InMemory() })
        {
            Assert.Null(folder.ReadAllText("Invent"));
            folder.WriteAllText("Invent", "{\"a\":1}");
            Assert.True(folder.Exists("Invent"));
            Assert.Equal("{\"a\":1}", folder.ReadAllText("Invent"));
            folder.WriteAllText("Invent", "{}");
            Assert.Equal("{}", folder.ReadAllText("Invent"));
            // The content moves to a numbered name, which is returned, and the old name becomes
            // free.
            Assert.Equal("Invent.corrupt-1", folder.KeepAside("Invent"));
            Assert.False(folder.Exists("Invent"));
            Assert.Equal("{}", folder.ReadAllText("Invent.corrupt-1"));
            Assert.True(folder.Delete("Invent.corrupt-1"));
        }
        // Writing must leave no temporary files behind. GetFiles throws if the folder is missing,
        // so this also shows that the first round really wrote to disk.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("bad\nname")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        var folder = DataFolder.AtPath(_dir);
        Assert.False(DataFolder.IsValidFileName(name));
        Assert.Throws<ArgumentException>(() => folder.WriteAllText(name, "x"));
        // A refused name throws even on reading, whereas a valid name without a file gives null.
        Assert.Throws<ArgumentException>(() => folder.ReadAllText(name));
    }

    /// <summary>
    /// The last row has 36 allowed characters and fails for its length alone.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("player_2-b", true)]
    [InlineData("", false)]
    [InlineData("../x", false)]
    [InlineData("a b", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", false)]
    public void ProfileNamesArePlainFolderNames(string profile, bool valid)
    {
        Assert.Equal(valid, StoragePaths.IsValidProfileName(profile));
        if (valid)
        {
            // Both roots are passed in, so the expected paths do not depend on the machine's
            // environment.
            var paths = StoragePaths.ForProfile(profile, "/data", "/config");
            Assert.Equal($"/data/shooter/{profile}", paths.DataFolder);
            Assert.Equal($"/config/shooter/{profile}/preferences.json", paths.PreferencesFile);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => StoragePaths.ForProfile(profile));
        }
    }
}
