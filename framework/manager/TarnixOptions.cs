using Bounce.Engine;
using Tarnix.Audio;
using Tarnix.Bridge;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix;

/// <summary>
/// Start-up choices of the framework, usually from the command line:
/// <c>--host none|desktop</c> (default desktop), <c>--makers-server URL</c> (scheme and host of the
/// makers' server), <c>--device-id ID</c> (printable ASCII; replaces the machine's identifier, so
/// tests and tools can open a save written elsewhere), <c>--language zh|en</c> (fixes the language
/// for the run instead of the setting or the system language).
/// </summary>
public sealed class TarnixOptions
{
    public HostKind host = HostKind.Desktop;
    public string? makersServer;
    public string? deviceId;
    /// <summary>When set, the desktop host's full-screen adverts close themselves after this many seconds (unattended runs).</summary>
    public float? autoCloseAdvertsSeconds;
    /// <summary>NONE keeps the localisation setting.</summary>
    public Language language = Language.NONE;
    /// <summary>Settings to use instead of the designers' asset (tests, tools).</summary>
    public GameSettings? settings;
    /// <summary>The settings asset, relative to the assets folder.</summary>
    public string settingsAsset = GameSettings.AssetPath;
    /// <summary>Framework audio settings to use instead of the designers' asset (tests, tools).</summary>
    public AudioSettingsAsset? audio;
    public string audioAsset = AudioSettingsAsset.AssetPath;
    /// <summary>Localisation settings to use instead of the designers' asset (tests, tools).</summary>
    public LocalizationSettings? localization;
    /// <summary>The localisation asset, relative to the assets folder.</summary>
    public string localizationAsset = LocalizationSettings.AssetPath;
    /// <summary>The scene the start scene hands over to; null means the settings' game scene (a game with its own loading screen names it here).</summary>
    public string? firstScene;

    /// <summary>
    /// Picks the framework's options out of <paramref name="args"/> (both "--name value" and
    /// "--name=value"); other arguments are left to the app. A bad value is reported in one line
    /// and the default kept.
    /// </summary>
    public static TarnixOptions FromCommandLine(IReadOnlyList<string> args)
    {
        var o = new TarnixOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            else if (name is "--host" or "--makers-server" or "--device-id" or "--language")
            {
                if (i + 1 >= args.Count) { Log.Error($"{name} needs a value."); continue; }
                value = args[++i];
            }
            else continue;

            switch (name)
            {
                case "--host":
                    if (string.Equals(value, "none", StringComparison.OrdinalIgnoreCase)) o.host = HostKind.None;
                    else if (string.Equals(value, "desktop", StringComparison.OrdinalIgnoreCase)) o.host = HostKind.Desktop;
                    else Log.Error($"--host must be none or desktop, not \"{value}\"; using desktop.");
                    break;
                case "--makers-server":
                    if (GameSettings.TryNormaliseServer(value, out var server)) o.makersServer = server;
                    else Log.Error($"--makers-server must be an http(s) address of a host (such as http://127.0.0.1:8080), not \"{value}\"; using the setting.");
                    break;
                case "--device-id":
                    if (DeviceIdentity.IsUsable(value)) o.deviceId = value;
                    else Log.Error("--device-id must be 1 to 128 printable ASCII characters without spaces; using the machine's identifier.");
                    break;
                case "--language":
                    if (LanguageChoice.TryParse(value, out var language)) o.language = language;
                    else Log.Error($"--language must be zh or en, not \"{value}\"; using the setting.");
                    break;
            }
        }
        return o;
    }
}
