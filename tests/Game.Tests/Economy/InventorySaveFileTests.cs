/*
 * Checks how the inventory reads its save file, what it writes back and when it writes.
 * EconomyFixture.Peer puts a file in place, if given one, and loads an inventory from it; the
 * tests then pause, quit or raise match events to cause a save and compare the text exactly. Tests
 * about file size and interrupted writes use a real temporary folder instead of the world's
 * default data store. Expected log lines are registered before the action that logs them.
 */
using Shooter.Engine;
using Shooter.Game.Economy;
using Shooter.Game.Match;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

public sealed class InventorySaveFileTests
{
    /// <summary>
    /// Saved text is compared character by character, so key order and the lack of spaces are part
    /// of what is checked.
    /// </summary>
    private const string Empty = "{\"cases\":[],\"skins\":[],\"allowedSkins\":[],\"money\":0}";

    // What a file reads as, written back by the next pause; a warning when the file had faults.
    public static TheoryData<string, string?, string, string?> Files => new()
    {
        { "fresh install", null, Empty, null },
        { "the documented example", "{\"cases\":[2,0],\"skins\":[4,7],\"allowedSkins\":[4],\"money\":350}",
            "{\"cases\":[2,0],\"skins\":[4,7],\"allowedSkins\":[4],\"money\":350}", null },
        { "missing arrays", "{\"money\":5}", "{\"cases\":[],\"skins\":[],\"allowedSkins\":[],\"money\":5}", null },
        { "missing money", "{\"cases\":[1],\"skins\":[3],\"allowedSkins\":[]}", "{\"cases\":[1],\"skins\":[3],\"allowedSkins\":[],\"money\":0}", null },
        { "unknown keys and other spellings", "{\"cases\":[1],\"extra\":{\"a\":[1,2]},\"skins\":[],\"allowedSkins\":[],\"money\":7,\"Money\":9}",
            "{\"cases\":[1],\"skins\":[],\"allowedSkins\":[],\"money\":7}", null },
        { "ids outside the catalogues", "{\"cases\":[5,-1,1],\"skins\":[99,3],\"allowedSkins\":[3,42],\"money\":1}",
            "{\"cases\":[1],\"skins\":[3],\"allowedSkins\":[3],\"money\":1}", "4 ids that are not in the catalogues" },
        { "an applied skin that is not owned", "{\"cases\":[],\"skins\":[3],\"allowedSkins\":[4],\"money\":0}",
            "{\"cases\":[],\"skins\":[3],\"allowedSkins\":[],\"money\":0}", null },
        { "repeats", "{\"cases\":[0,0],\"skins\":[3,3],\"allowedSkins\":[7,9],\"money\":0}",
            "{\"cases\":[0,0],\"skins\":[3],\"allowedSkins\":[],\"money\":0}", null },
        { "two applied skins of one weapon", "{\"cases\":[],\"skins\":[7,9],\"allowedSkins\":[7,9],\"money\":0}",
            "{\"cases\":[],\"skins\":[7,9],\"allowedSkins\":[9],\"money\":0}", null },
        { "negative money", "{\"cases\":[],\"skins\":[],\"allowedSkins\":[],\"money\":-500}", Empty, "negative money (-500)" },
        { "spaces and line breaks", "{ \"cases\" : [ 2 ],\n \"money\" : 3 }\n", "{\"cases\":[2],\"skins\":[],\"allowedSkins\":[],\"money\":3}", null },
    };

    /// <summary>
    /// A null file means none exists, and a null warning means none is expected. Unknown ids and
    /// negative money are dropped with a warning; repeated skins and applied skins that are not
    /// owned go without one. In the ids case 5, -1, 99 and 42 make up the four reported. When two
    /// skins of one weapon are applied, the later one, 9, wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void AFileReadsAndIsWrittenBackByThePause(string what, string? file, string written, string? warning)
    {
        using var h = new WorldHarness();
        var peer = EconomyFixture.Peer(h, file, beforeLoad: p =>
        {
            // Runs after the file is written and before the inventory is added, the last moment to
            // announce a warning that loading will log.
            if (warning is not null) p.ExpectLog(LogLevel.Warning, warning);
        });
        // Loading alone must not create a file; the pause below does that.
        if (file is null) Assert.False(peer.World.Data.Exists(InventorySaveFile.FileName), what);
        peer.World.NotifyAppPause(true);
        Assert.Equal(written, peer.SavedText());
        // Resuming writes nothing.
        peer.World.Data.Delete(InventorySaveFile.FileName);
        peer.World.NotifyAppPause(false);
        Assert.False(peer.World.Data.Exists(InventorySaveFile.FileName), what);
    }

    // Files that cannot be used are moved aside untouched; the inventory starts empty.
    public static TheoryData<string, string, string> Unreadable => new()
    {
        { "truncated", "{\"cases\":[1,2", "not a readable inventory" },
        { "binary", "\u0000\u0001\u00ff\u0002PK\u0003\u0004\u0000\u0000", "not a readable inventory" },
        { "money of the wrong type", "{\"cases\":[],\"money\":\"lots\"}", "not a readable inventory" },
        { "an array of the wrong type", "{\"cases\":{\"a\":1}}", "not a readable inventory" },
        { "a fractional id", "{\"cases\":[1.5]}", "not a readable inventory" },
        { "money past 32 bits", "{\"money\":99999999999}", "not a readable inventory" },
        { "a list at the top", "[1,2,3]", "not a readable inventory" },
        { "null", "null", "not a readable inventory" },
        { "empty", "", "not a readable inventory" },
        { "huge arrays", "{\"cases\":[" + string.Join(",", Enumerable.Repeat("0", InventorySaveFile.MaxEntries + 1)) + "]}", "more than" },
    };

    /// <summary>
    /// Nothing is salvaged from these files: the truncated one names cases 1 and 2, yet the
    /// inventory still starts empty. The huge array has MaxEntries + 1 entries, the shortest list
    /// over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsKeptAsideAndTheInventoryStartsEmpty(string what, string file, string reason)
    {
        using var h = new WorldHarness();
        var peer = EconomyFixture.Peer(h, file, beforeLoad: p => p.ExpectLog(LogLevel.Warning, reason));
        var inv = peer.Inv();
        Assert.True(inv.casesInInventory.Count == 0 && inv.skinsInInventory.Count == 0 && inv.money == 0, what);
        // The copy takes the save's name plus ".corrupt-1" and must hold the very same text.
        Assert.Equal(file, peer.World.Data.ReadAllText(InventorySaveFile.FileName + ".corrupt-1"));
        peer.World.NotifyAppPause(true);
        Assert.Equal(Empty, peer.SavedText());
        // Checked again after the pause, because writing the new save must not disturb the copy
        // kept aside.
        Assert.Equal(file, peer.World.Data.ReadAllText(InventorySaveFile.FileName + ".corrupt-1"));
    }

    [Fact]
    public void AFiftyMegabyteFileIsNotReadButKeptAside()
    {
        // Declared before the harness so that it is disposed after it: using declarations unwind
        // in reverse, and the world is finished with the folder before it is deleted.
        using var dir = new ScratchFolder();
        // SetLength makes the file large without writing 50 MB of content. The inner using closes
        // the handle before the inventory looks at the file.
        using (var f = File.Create(Path.Combine(dir.Path, InventorySaveFile.FileName))) f.SetLength(50L * 1024 * 1024);
        using var h = new WorldHarness();
        var peer = EconomyFixture.Peer(h, dataPath: dir.Path, beforeLoad: p => p.ExpectLog(LogLevel.Warning, "larger than"));
        Assert.Equal(0, peer.Inv().money);
        // Compares only the length, which shows that the file was moved whole without reading it
        // into memory.
        Assert.Equal(50L * 1024 * 1024, new FileInfo(Path.Combine(dir.Path, InventorySaveFile.FileName + ".corrupt-1")).Length);
    }

    [Fact]
    public void AWriteInterruptedAfterTheTemporaryFileLeavesTheOldFileInForce()
    {
        using var dir = new ScratchFolder();
        const string old = "{\"cases\":[2],\"skins\":[4],\"allowedSkins\":[4],\"money\":90}";
        File.WriteAllText(Path.Combine(dir.Path, InventorySaveFile.FileName), old);
        // The temporary file of a save cut off before its rename.
        File.WriteAllText(Path.Combine(dir.Path, InventorySaveFile.FileName + ".tmp"), "{\"cases\":[2,1,1");
        using var h = new WorldHarness();
        var peer = EconomyFixture.Peer(h, dataPath: dir.Path);
        // The values come from the complete file; the cut-off .tmp beside it is ignored.
        Assert.Equal(90, peer.Inv().money);
        Assert.Equal([2], peer.Inv().casesInInventory.Select(c => c.id));

        // A save that cannot write its temporary file fails loudly and leaves the file as it was.
        File.Delete(Path.Combine(dir.Path, InventorySaveFile.FileName + ".tmp"));
        // A folder under the temporary file's name makes creating that file fail. The leftover
        // file has to be deleted first because it holds the same name.
        Directory.CreateDirectory(Path.Combine(dir.Path, InventorySaveFile.FileName + ".tmp"));
        peer.Do(() => peer.Inv().AddMoney(10));
        // The failed save is reported as a logged error, not an exception, so NotifyAppQuit
        // returns normally.
        peer.ExpectLog(LogLevel.Error, "could not be saved");
        peer.World.NotifyAppQuit();
        Assert.Equal(old, File.ReadAllText(Path.Combine(dir.Path, InventorySaveFile.FileName)));
        // Memory keeps 90 + 10 = 100 although the file on disk still says 90.
        Assert.Equal(100, peer.Inv().money);
    }

    [Fact]
    public void MoneyFromAMatchIsSavedWhenItEndsOrIsLeftNotBefore()
    {
        using var h = new WorldHarness();
        var peer = EconomyFixture.Peer(h);
        // Each load of this scene creates an EventManager, which the match events triggered below
        // go through.
        peer.World.Scenes.Register("Arena", w => w.CreateEntity("EventManager").AddComponent<EventManager>());
        peer.Do(() => peer.World.Scenes.Load("Arena"));
        peer.Step(2);
        peer.Do(() => peer.Inv().AddMoney(40));
        // Null means that no file exists yet: Peer was given none, and earning money does not
        // write one.
        Assert.Null(peer.SavedText());
        peer.Do(() => EventManager.TriggerEvent("GameTypeEndGame"));
        Assert.Equal("{\"cases\":[],\"skins\":[],\"allowedSkins\":[],\"money\":40}", peer.SavedText());
        // Adding 2 more makes the second save tell itself apart from the first, 42 against 40.
        peer.Do(() => peer.Inv().AddMoney(2));
        peer.Do(() => EventManager.TriggerEvent("DisableGameType"));
        Assert.Equal("{\"cases\":[],\"skins\":[],\"allowedSkins\":[],\"money\":42}", peer.SavedText());
        // The inventory lives on across the scene change.
        peer.Do(() => peer.World.Scenes.Load("Arena"));
        peer.Step(2);
        Assert.Equal(42, peer.Inv().money);
    }

    private sealed class ScratchFolder : IDisposable
    {
        /// <summary>
        /// The system picks a unique name, so runs side by side do not share a folder. Inside this
        /// class Path means this property and hides System.IO.Path.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("invent-").FullName;

        public void Dispose()
        {
            // A file still in use should not fail a test that has passed, so an IOException is
            // swallowed; other exceptions still surface.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
