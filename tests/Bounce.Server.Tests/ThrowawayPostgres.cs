/*
 * Builds a private database cluster in the constructor by running initdb and then pg_ctl, and
 * stops and deletes it in Dispose. Each program goes through Run, which returns success and the
 * combined output; a failed step ends the constructor with that output in Missing and
 * ConnectionString still null. Callers check ConnectionString before connecting and dispose the
 * object in either case.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Bounce.Server.Tests;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder, listening on 127.0.0.1 only, made with
/// the installed server's initdb and pg_ctl (as the "postgres" user when the tests run as root,
/// which PostgreSQL refuses). <see cref="ConnectionString"/> is null, with <see cref="Missing"/>
/// saying why, where no PostgreSQL is installed.
/// </summary>
public sealed class ThrowawayPostgres : IDisposable
{
    private readonly string? _bin;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-pg-" + Guid.NewGuid().ToString("N"));
    private readonly bool _asPostgres;
    /// <summary>
    /// Set only after pg_ctl reports success, so Dispose does not try to stop a cluster that never
    /// ran.
    /// </summary>
    private bool _started;

    /// <summary>The newest installed server's programs, or null.</summary>
    public static string? Bin { get; } = Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
        : null;

    public const string NotInstalled = "PostgreSQL is not installed here (apt-get install postgresql; .ci/run installs it): the PostgreSQL score tests are skipped.";

    public string? ConnectionString { get; }
    public string? Missing { get; }

    public ThrowawayPostgres()
    {
        _bin = Bin;
        if (_bin == null) { Missing = NotInstalled; return; }
        _asPostgres = Environment.UserName == "root";
        Directory.CreateDirectory(_dir);
        // Run as root itself, since the postgres user could not take over the folder; it must own
        // it before initdb writes there.
        if (_asPostgres) Run("/bin/chown", $"postgres {_dir}", asPostgres: false);
        int port = FreePort();
        var data = Path.Combine(_dir, "data");
        // Trust authentication is why the connection string has no password, and the user made
        // here is the one it names.
        var (ok, output) = Run(Path.Combine(_bin, "initdb"), $"-D {data} -A trust -U bounce --no-sync -E UTF8");
        if (!ok) { Missing = "initdb failed: " + output; return; }
        (ok, output) = Run(Path.Combine(_bin, "pg_ctl"), $"-D {data} -w -t 60 -l {Path.Combine(_dir, "log")} -o \"-c listen_addresses=127.0.0.1 -p {port} -k {_dir} -c fsync=off -c max_connections=300\" start");
        if (!ok) { Missing = "pg_ctl start failed: " + output; return; }
        _started = true;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=bounce;Database=postgres;Maximum Pool Size=100;Timeout=30";
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port, which is released again so that the server can
    /// bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private (bool ok, string output) Run(string file, string args, bool? asPostgres = null)
    {
        // Null means the choice made in the constructor; only chown overrides it.
        bool su = asPostgres ?? _asPostgres;
        var psi = new ProcessStartInfo(su ? "/usr/sbin/runuser" : file, su ? $"-u postgres -- {file} {args}" : args)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs; a full pipe would otherwise block it and
        // the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree, because under runuser the real program is a child.
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (false, "timed out"); }
        return (p.ExitCode == 0, (output.Result + error.Result).Trim());
    }

    public void Dispose()
    {
        // An immediate stop skips the clean shutdown, which is not needed for data deleted on the
        // next line.
        if (_started && _bin != null) Run(Path.Combine(_bin, "pg_ctl"), $"-D {Path.Combine(_dir, "data")} -m immediate stop");
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
