/*
 * Builds a copy of the published folder from the repository's packaging files and icons, runs its
 * install script with sh, and checks the menu entry and icons it writes. The script's data folder
 * is redirected into the test's temp folder. Install must come before uninstall, since the second
 * run is checked by the absence of what the first one put there.
 */
using System.Diagnostics;

namespace Bounce.App.Tests;

/// <summary>The published folder's installer puts a working menu entry and the icons in the user's data folder.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("bounce-entry-").FullName;

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [Fact]
    public void The_installer_points_the_entry_at_its_own_folder_quoted_and_uninstalls_it_again()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // A folder a person might unpack into: a space, a dollar and a percent sign in its name.
        var folder = Path.Combine(_root, "My Games", "Bounce $1 100%");
        var repo = RepoRoot();
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(repo, "packaging", "linux", "install-desktop.sh"), Path.Combine(folder, "install-desktop.sh"));
        File.Copy(Path.Combine(repo, "packaging", "linux", "bounce.desktop"), Path.Combine(folder, "bounce.desktop"));
        // The repository names icons by size (bounce-48.png), but the installed theme layout has
        // the size in the folder and the plain name bounce.png, which "Icon=bounce" refers to.
        foreach (var size in new[] { 48, 64, 128, 256 })
        {
            var icons = Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(icons);
            File.Copy(Path.Combine(repo, "assets", "icons", $"bounce-{size}.png"), Path.Combine(icons, "bounce.png"));
        }
        // A stub with the execute bit is enough, as the test never starts the game.
        File.WriteAllText(Path.Combine(folder, "Bounce.App"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(folder, "Bounce.App"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = Path.Combine(_root, "share");

        Assert.Equal(0, Sh(folder, data));
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "bounce.desktop"));
        // "$" escaped for the quoting and for the string value: "\\$" in the file.
        var escaped = Path.Combine(folder, "Bounce.App").Replace("$", "\\\\$").Replace("%", "%%");
        Assert.Contains($"Exec=\"{escaped}\"", entry);
        Assert.Contains($"TryExec={Path.Combine(folder, "Bounce.App")}", entry);
        Assert.Contains("Icon=bounce", entry);
        Assert.Contains("Type=Application", entry);
        foreach (var size in new[] { 48, 64, 128, 256 })
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "bounce.png")), $"no {size} px icon");

        Assert.Equal(0, Sh(folder, data, "--uninstall"));
        Assert.False(File.Exists(Path.Combine(data, "applications", "bounce.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "bounce.png")));
    }

    /// <summary>
    /// Runs the installer with XDG_DATA_HOME set to the given folder. A non-zero exit fails in
    /// here, with the script's error output as the message, so callers only ever get 0 back.
    /// </summary>
    private static int Sh(string folder, string data, string? arg = null)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(folder, "install-desktop.sh"));
        if (arg != null) psi.ArgumentList.Add(arg);
        psi.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained; reading them
        // one after the other could hang once the unread pipe fills up.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err.Result);
        return p.ExitCode;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with Bounce.sln) is not above " + AppContext.BaseDirectory);
    }
}
