/*
 * Covers the player's settings from the preferences file to their effect in a running world.
 * PlayerSettings reads and writes through a PreferenceStore; the file tests use a store on a
 * temporary path, and a second store on that path plays the part of a restart. KeyBindings is also
 * tested alone for clashes and reserved keys. The last tests change settings in a live world and
 * read the result from the input manager and the audio system.
 */
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Input;
using Shooter.Game.UI;

namespace Shooter.Game.Tests.UI;

public class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and no
    /// preferences leak from one to the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shooter-settings-" + Guid.NewGuid().ToString("N"));
    private string Prefs => Path.Combine(_folder, "preferences.json");

    /// <summary>
    /// Keeps the console quiet; the messages are still collected in Entries, which the tests read.
    /// </summary>
    private static DebugLog QuietLog() => new("test") { WriteToConsole = false };

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        var store = new PreferenceStore(Prefs, QuietLog());
        var settings = PlayerSettings.Read(store, QuietLog());
        settings.SetFieldOfView(90);
        settings.SetSensitivity(2.5f);
        settings.SetMasterVolume(0.5f);
        settings.SetEffectsVolume(0.25f);
        settings.SetAmbientVolume(0);
        settings.SetInvertLook(true);
        settings.SetShowFrameStats(true);
        Assert.True(settings.SetBinding(GameControl.Jump, Key.J));
        Assert.True(settings.SetBinding(GameControl.MoveForward, Key.Up));
        store.SaveIfDirty(); // a world does this at the end of a frame

        var log = QuietLog();
        // The new store shares only the file with the first one. Store and settings get the same
        // log, so the check for no entries covers complaints from both.
        var restarted = PlayerSettings.Read(new PreferenceStore(Prefs, log), log);
        Assert.Equal((90f, 2.5f, 0.5f, 0.25f, 0f, true, true),
            (restarted.FieldOfView, restarted.Sensitivity, restarted.MasterVolume, restarted.EffectsVolume, restarted.AmbientVolume, restarted.InvertLook, restarted.ShowFrameStats));
        // Sprint was not changed, so LeftShift shows that saving two bindings leaves the others at
        // their defaults.
        Assert.Equal((Key.J, Key.Up, Key.LeftShift),
            (restarted.Bindings.KeyFor(GameControl.Jump), restarted.Bindings.KeyFor(GameControl.MoveForward), restarted.Bindings.KeyFor(GameControl.Sprint)));
        Assert.Empty(log.Entries);

        // Back to the defaults, also after a restart.
        restarted.ResetBindings();
        Assert.True(restarted.Bindings.IsDefault);
    }

    [Fact]
    public void Each_bad_entry_falls_back_alone_with_a_warning()
    {
        Directory.CreateDirectory(_folder);
        // Mixes good and bad entries in each section. The key "sensevity" is the spelling that
        // Sensitivity is read from, so correcting it here would lose the value 2. Bind.Sprint is
        // "7" because .NET enum parsing accepts numeric text, and a number must not pass as a key
        // name.
        File.WriteAllText(Prefs, """
            {"ints": {"InvertLook": 1, "ShowFrameStats": 7},
             "floats": {"FieldOfView": 500, "sensevity": 2, "MasterVolume": -1, "EffectsVolume": 0.5, "AmbientVolume": "NaN"},
             "strings": {"Bind.Jump": "Hyperspace", "Bind.Crouch": "X", "Bind.Teleport": "T", "Bind.Use": "Escape", "Bind.Sprint": "7"}}
            """);
        var log = QuietLog();
        var settings = PlayerSettings.Read(new PreferenceStore(Prefs, log), log);
        // Kept: the sound entries.
        Assert.Equal((true, 2f, 0.5f, Key.X), (settings.InvertLook, settings.Sensitivity, settings.EffectsVolume, settings.Bindings.KeyFor(GameControl.Crouch)));
        // Fallen back: each bad one, with its own line.
        Assert.Equal((false, 65f, 1f, 1f), (settings.ShowFrameStats, settings.FieldOfView, settings.MasterVolume, settings.AmbientVolume));
        Assert.Equal((Key.Space, Key.F, Key.LeftShift),
            (settings.Bindings.KeyFor(GameControl.Jump), settings.Bindings.KeyFor(GameControl.Use), settings.Bindings.KeyFor(GameControl.Sprint)));
        foreach (var name in new[] { "ShowFrameStats", "FieldOfView is 500", "MasterVolume is -1", "AmbientVolume is not a number",
                     "Bind.Jump is 'Hyperspace'", "Bind.Teleport names no control", "Bind.Use is 'Escape'", "Bind.Sprint is '7'" })
        {
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(name, StringComparison.Ordinal));
        }
        // Eight bad entries, eight warnings: a good entry that drew a warning, or a bad one that
        // drew two, would fail here.
        Assert.Equal(8, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    // Clash rule: two controls on one key clash exactly when both act in one place (on foot, in a vehicle).
    [Theory]
    [InlineData(GameControl.Crouch, Key.Space, "Jump")]                 // both on foot
    [InlineData(GameControl.ChangeCamera, Key.Space, "Jump")]           // both in a vehicle
    [InlineData(GameControl.Crouch, Key.V, "")]                         // on foot only vs vehicle only: no clash
    [InlineData(GameControl.FirstSeat, Key.C, "")]
    [InlineData(GameControl.FrameStats, Key.Tab, "Scoreboard")]         // the overlay acts everywhere
    [InlineData(GameControl.Sprint, Key.G, "")]                         // a free key
    [InlineData(GameControl.Use, Key.W, "MoveForward")]
    public void Two_controls_on_one_key_clash_where_both_act(GameControl control, Key key, string expected)
    {
        var bindings = new KeyBindings();
        // Set accepts a key that is already taken and returns true; a clash is reported by
        // ClashesOf, not refused.
        Assert.True(bindings.Set(control, key));
        // Joining turns no clash into an empty string, and a second, unexpected clash would add a
        // comma and a name.
        Assert.Equal(expected, string.Join(",", bindings.ClashesOf(control)));
        // The rule is symmetric: the other side names this one.
        foreach (var other in bindings.ClashesOf(control))
        {
            Assert.Contains(control, bindings.ClashesOf(other));
        }
    }

    [Fact]
    public void Reserved_keys_cannot_be_bound_and_the_defaults_have_no_clash()
    {
        var bindings = new KeyBindings();
        Assert.False(bindings.Set(GameControl.Jump, Key.Escape));
        Assert.False(bindings.Set(GameControl.Jump, Key.Enter));
        // A refused key leaves the earlier binding in place. The bindings are therefore still the
        // defaults when the next line looks for clashes.
        Assert.Equal(Key.Space, bindings.KeyFor(GameControl.Jump));
        Assert.All(GameControls.All, info => Assert.Empty(bindings.ClashesOf(info.Control)));
    }

    [Fact]
    public void Bindings_and_invert_feed_the_input_manager_at_once()
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        var settings = f.Peer.Do(() => PlayerSettings.Of(f.Peer.World));
        f.Peer.Do(() => settings.SetBinding(GameControl.Jump, Key.J));
        f.Peer.Do(() => settings.SetBinding(GameControl.MoveForward, Key.I));
        f.Peer.Do(() => settings.SetInvertLook(true));
        f.Peer.Input.Hold(Key.J);
        f.Peer.Input.Hold(Key.I);
        f.Peer.Input.SetAxis("Mouse Y", 0.1f);
        f.Step();
        Assert.True(f.Manager.Jump);
        Assert.Equal(1, f.Manager.InputY);
        // The axis value 0.1 arrives as -0.5: five times as large with the sensitivity left alone,
        // and with its sign turned by the invert setting.
        Assert.Equal(-0.5f, f.Manager.MouseY, 5);
        // J has to be released first, or it would keep Jump true and hide what Space does.
        f.Peer.Input.Release(Key.J);
        f.Peer.Input.Hold(Key.Space);
        f.Step();
        Assert.False(f.Manager.Jump); // Space is no longer the jump key
    }

    [Fact]
    public void Volumes_reach_the_sound_at_once()
    {
        var world = new World(new WorldOptions { Name = "peer", LogToConsole = false });
        // This world has no harness around it, so the test enters it before using the settings and
        // disposes it itself.
        using (world.Enter())
        {
            var settings = PlayerSettings.Of(world);
            settings.SetMasterVolume(0.5f);
            settings.SetAmbientVolume(0.2f);
            var audio = AudioSystem.Of(world);
            // No step has run since the setters. The ambient channel reads 0.2 and not 0.1, so the
            // master volume is kept apart from it, and the untouched effects channel stays at 1.
            Assert.Equal((0.5f, 1f, 0.2f), (audio.MasterVolume, audio.ChannelVolume(SoundChannel.Effects), audio.ChannelVolume(SoundChannel.Ambient)));
        }
        world.Dispose();
    }

    public void Dispose()
    {
        // Not every test writes a file, and Directory.Delete throws when the folder is missing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
