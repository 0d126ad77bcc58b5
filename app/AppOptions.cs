namespace Bounce.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public const int MaxWindowSide = 16384;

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
    public string? Screenshot { get; set; }
    public bool Demo { get; set; }

    /// <summary>The app's own flags, bound to <paramref name="o"/>.</summary>
    public static CommandLine CreateCommandLine(AppOptions o)
    {
        var cl = new CommandLine();
        cl.AddSwitch("--headless", () => o.Headless = true)
          .AddOption("--frames", "N", CommandLine.Int(1, int.MaxValue, v => o.Frames = v))
          .AddOption("--seed", "N", CommandLine.Int(int.MinValue, int.MaxValue, v => o.Seed = v))
          .AddOption("--data-dir", "DIR", CommandLine.Text(v => o.DataDirectory = v))
          .AddSwitch("--fixed-speed", () => o.FixedSpeed = true)
          .AddOption("--window", "WxH", CommandLine.Size(MaxWindowSide, (w, h) => { o.WindowWidth = w; o.WindowHeight = h; }))
          .AddOption("--screenshot", "FILE", CommandLine.Text(v => o.Screenshot = v))
          .AddSwitch("--demo", () => o.Demo = true);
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
