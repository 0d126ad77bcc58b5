using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Bounce.Engine;

namespace Tarnix.Spread;

/// <summary>
/// Opens a promoted app's page. Only absolute http and https addresses are opened, and never
/// through a shell: the address reaches the system's opener as one argument, so nothing in it can
/// run as a command. Tests replace the opener with <see cref="Use"/> to record what would open.
/// </summary>
public static class StoreOpener
{
    private sealed class Opener { public Action<Uri>? open; }

    private static Action<Uri>? _override => Runtime.CurrentOrNull?.GetService<Opener>()?.open;

    /// <summary>For tests: every address the current runtime opens goes to <paramref name="opener"/> instead (null restores the system's).</summary>
    public static void Use(Action<Uri>? opener) => Runtime.Current.Values<Opener>().open = opener;

    /// <summary>True when <paramref name="address"/> was handed to the opener.</summary>
    public static bool Open(string? address)
    {
        if (!TryParse(address, out var uri))
        {
            Log.Warning($"Spread: the store address \"{address}\" is not an http(s) address; not opened.");
            return false;
        }
        if (_override != null)
        {
            _override(uri);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) start.FileName = "explorer.exe";
            else if (OperatingSystem.IsMacOS()) start.FileName = "open";
            else start.FileName = "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or ExternalException)
        {
            Log.Warning($"Spread: the browser could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null;
        return false;
    }
}
