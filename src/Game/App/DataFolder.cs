namespace LittleFixes.Game.App;

/// <summary>The folder of everything the game writes: --data-dir, else the user's data folder plus "LittleFixes".</summary>
public static class DataFolder
{
    public const string AppFolderName = "LittleFixes";

    public static string Resolve(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        return Path.Combine(UserDataRoot(), AppFolderName);
    }

    /// <summary>XDG_DATA_HOME or ~/.local/share on Linux and the BSDs; the local application data folder elsewhere.</summary>
    public static string UserDataRoot()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // NOTE: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>
    /// The game's cache folder: things it can make again (rendered sounds, rasterised art, the font list).
    /// XDG_CACHE_HOME or ~/.cache on Linux and the BSDs; the local application data folder elsewhere.
    /// </summary>
    public static string CacheDirectory()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(UserDataRoot(), AppFolderName, "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".cache", AppFolderName);
    }
}
