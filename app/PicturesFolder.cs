namespace Bounce.App;

/// <summary>
/// Where F12 puts its pictures: the desktop's pictures folder as `xdg-user-dir PICTURES` names it
/// (read from user-dirs.dirs, no program started), else the data folder.
/// </summary>
public static class PicturesFolder
{
    public static string Resolve(string dataDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME");
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) && !string.IsNullOrEmpty(home)) config = Path.Combine(home, ".config");
        string? named = null;
        if (!string.IsNullOrEmpty(config)) named = FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        named ??= environment("XDG_PICTURES_DIR");
        // The tool answers the home folder itself when nothing is named: that is no pictures folder.
        if (string.IsNullOrEmpty(named) || !Path.IsPathFullyQualified(named)) return dataDir;
        if (home != null && Path.TrimEndingDirectorySeparator(named) == Path.TrimEndingDirectorySeparator(home)) return dataDir;
        return Directory.Exists(named) ? named : dataDir;
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file ("$HOME/Pictures" or an absolute path), or null.</summary>
    internal static string? FromUserDirs(string path, string? home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return null;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                if (string.IsNullOrEmpty(home)) continue;
                value = home + value[5..];
            }
            found = value; // the last line wins, as when the shell reads it
        }
        return found;
    }

    /// <summary>"Bounce-yyyyMMdd-HHmmss.png" in <paramref name="folder"/>, with "-2", "-3"… when that second already has one.</summary>
    public static string NewShotPath(string folder, DateTime localNow)
    {
        var stem = "Bounce-" + localNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
