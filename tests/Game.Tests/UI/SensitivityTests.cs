/*
 * Checks that mouse sensitivity outlives an app run: a world is built, disposed and, in the
 * restart test, built again on the same preference file. Start wires a slider to the settings
 * component, so a slider change goes through ChangeSensivaty to the input manager, where the tests
 * read it back. The temp folder belongs to the test instance, and xUnit makes a new instance per
 * case, so no case sees another's file.
 */
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Player;
using Shooter.Game.UI;

namespace Shooter.Game.Tests.UI;

public class SensitivityTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shooter-sens-" + Guid.NewGuid().ToString("N"));
    private string Prefs => Path.Combine(_folder, "preferences.json");

    /// <summary>Starts an app run: a world on the same preference file, with the input manager and a bound slider.</summary>
    private (World World, UiSlider Slider, PlayerInputManager Input) Start()
    {
        var world = new World(new WorldOptions { Name = "peer", PreferencesPath = Prefs, LogToConsole = false });
        UiSlider? slider = null;
        PlayerInputManager? input = null;
        using (world.Enter())
        {
            input = Entity.Create("Input").AddComponent<PlayerInputManager>();
            var canvas = Ui.Canvas(world);
            slider = Ui.Slider(canvas.Entity, 0.1f, 5f, 1f);
            slider.Entity.AddComponent<ChangeMouseSensivety>(c => c.slider = slider);
            slider.OnValueChanged += _ => slider.Entity.GetComponent<ChangeMouseSensivety>()!.ChangeSensivaty();
        }
        // The tests read the slider and input only after this one frame, when the new components
        // have had a step to run in.
        world.Step(1 / 60f);
        return (world, slider!, input!);
    }

    [Fact]
    public void A_first_start_applies_one_and_stores_it()
    {
        var (world, slider, input) = Start();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, input.Sensevity);
        Assert.True(world.Preferences.HasKey("sensevity"));
        // The fallback of 0 differs from the expected 1, so a missing key cannot pass here.
        Assert.Equal(1f, world.Preferences.GetFloat("sensevity", 0));
        world.Dispose();
    }

    [Fact]
    public void A_moved_slider_is_restored_on_the_next_start()
    {
        var (first, slider, input) = Start();
        using (first.Enter()) slider.Value = 2.5f;
        Assert.Equal(2.5f, input.Sensevity);
        // The first world ends before the second opens the same file, as in a real restart.
        first.Dispose();

        var (second, restoredSlider, restoredInput) = Start();
        Assert.Equal(2.5f, restoredSlider.Value);
        Assert.Equal(2.5f, restoredInput.Sensevity);
        second.Dispose();
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_stored_value_that_is_not_a_number_falls_back_to_one(string stored)
    {
        Directory.CreateDirectory(_folder);
        // JSON has no literal for NaN or Infinity, so the value is stored as a quoted string. The
        // folder is made first because WriteAllText does not create it.
        File.WriteAllText(Prefs, "{\"floats\":{\"sensevity\":\"" + stored + "\"}}");
        var (world, slider, input) = Start();
        Assert.Equal(1f, input.Sensevity);
        Assert.Equal(1f, slider.Value);
        Assert.True(world.Log.Contains(LogLevel.Warning, "not a number"));
        world.Dispose();
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
