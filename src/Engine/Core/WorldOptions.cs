namespace Shooter.Engine;

/// <summary>How a world is set up: its name, random seed and where its files live.</summary>
public sealed record WorldOptions
{
    /// <summary>Shown in log lines; tests name their peers.</summary>
    public string Name { get; init; } = "world";

    /// <summary>Random seed; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for the app's whole-file data; null keeps the files in memory.</summary>
    public string? DataFolderPath { get; init; }

    /// <summary>JSON file of the preference store; null keeps preferences in memory.</summary>
    public string? PreferencesPath { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Options whose files live in the profile's XDG folders.</summary>
    public static WorldOptions ForProfile(string profile, string? name = null, int? seed = null)
    {
        var paths = StoragePaths.ForProfile(profile);
        return new WorldOptions
        {
            Name = name ?? profile,
            Seed = seed,
            DataFolderPath = paths.DataFolder,
            PreferencesPath = paths.PreferencesFile,
        };
    }
}
