namespace Bounce.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public const int MaxWindowSide = 16384;
    private static readonly string[] OnOff = { "on", "off" };

    public bool Headless { get; set; }
    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? Frames { get; set; }
    public int? Seed { get; set; }
    /// <summary>Null means the runtime's default data directory.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>Every frame advances 1/60 s of game time whatever the real time was.</summary>
    public bool FixedSpeed { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>True when --window gave the size: it wins over the remembered window for this run.</summary>
    public bool WindowGiven { get; set; }
    /// <summary>Command-line overrides of settings.json; null keeps the file's choice.</summary>
    public bool? Vsync { get; set; }
    public bool? Antialiasing { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    public string? Screenshot { get; set; }
    public bool Demo { get; set; }

    /// <summary>The app's own flags, bound to <paramref name="o"/>.</summary>
    public static CommandLine CreateCommandLine(AppOptions o)
    {
        var cl = new CommandLine();
        cl.InGroup(FlagGroup.Play)
          .AddSwitch("--help", "print this help and exit (also -h)", () => o.Help = true)
          .AddSwitch("--version", "print the version and the commit it was built from, and exit", () => o.Version = true)
          .AddOption("--window", "WxH", "window size for this run (default: the last window, else a portrait window fitting the screen)",
              CommandLine.Size(MaxWindowSide, (w, h) => { o.WindowWidth = w; o.WindowHeight = h; o.WindowGiven = true; }))
          .AddOption("--vsync", "on|off", "wait for the display's refresh (default: `vsync` in settings.json, on)", CommandLine.Choice(OnOff, v => o.Vsync = v == "on"))
          .AddOption("--antialias", "on|off", "smooth edges with 4x multisampling (default: `antialiasing` in settings.json, on)", CommandLine.Choice(OnOff, v => o.Antialiasing = v == "on"))
          .AddOption("--data-dir", "DIR", "where preferences, saves, settings.json and the log (`bounce.log`) go (default `$XDG_DATA_HOME/Bounce`)", CommandLine.Text(v => o.DataDirectory = v))
          .AddOption("--seed", "N", "seed of the run's random generator", CommandLine.Int(int.MinValue, int.MaxValue, v => o.Seed = v))
          .InGroup(FlagGroup.Tools)
          .AddSwitch("--headless", "no window, no sound, no drawing", () => o.Headless = true)
          .AddOption("--frames", "N", "stop after N frames", CommandLine.Int(1, int.MaxValue, v => o.Frames = v))
          .AddSwitch("--fixed-speed", "every frame advances 1/60 s, as fast as possible (headless) or as fast as the window draws", () => o.FixedSpeed = true)
          .AddOption("--screenshot", "FILE", "write a PNG after the last of `--frames N`", CommandLine.Text(v => o.Screenshot = v))
          .AddSwitch("--demo", "open the renderer's demo scene instead of the game", () => o.Demo = true);
        return cl;
    }

    /// <summary>Checks between flags, after parsing: an error text or null.</summary>
    public string? Validate()
    {
        if (Screenshot != null)
        {
            if (Headless) return "--screenshot needs a window (drop --headless)";
            if (Frames == null) return "--screenshot needs --frames N (the picture is taken after the last frame)";
            if (!Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "--screenshot: the file name must end in .png";
            // Found out now rather than after the whole run.
            return OutputPath.Problem("--screenshot", Screenshot);
        }
        return null;
    }
}
