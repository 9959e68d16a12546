namespace Shooter.Engine;

/// <summary>Where a profile's files live: the XDG data and config homes, one folder per profile.</summary>
public sealed record StoragePaths(string DataFolder, string PreferencesFile)
{
    public const string AppFolder = "shooter";
    public const string DefaultProfile = "default";

    /// <summary>A profile name is 1-32 letters, digits, '-' or '_' (it becomes a folder name).</summary>
    public static bool IsValidProfileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 32) return false;
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_')) return false;
        return true;
    }

    /// <summary>Paths of a profile; throws for an invalid profile name (check it first with <see cref="IsValidProfileName"/>).</summary>
    public static StoragePaths ForProfile(string profile, string? dataHome = null, string? configHome = null)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException($"Profile name \"{profile}\" must be 1-32 letters, digits, '-' or '_'.", nameof(profile));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        dataHome ??= XdgOr("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        configHome ??= XdgOr("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
        return new StoragePaths(
            Path.Combine(dataHome, AppFolder, profile),
            Path.Combine(configHome, AppFolder, profile, "preferences.json"));
    }

    private static string XdgOr(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative paths.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }
}
