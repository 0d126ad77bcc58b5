using Bounce.Server;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

// The makers' server stand-in: advert configurations, promotions and their pictures from a data folder.
if (args.Length == 2 && args[0] == Bounce.Server.Scores.CheckWorker.Flag) return Bounce.Server.Scores.CheckWorker.Run(args[1]);
try
{
    var app = MakersServer.Build(args, Console.WriteLine);
    app.Lifetime.ApplicationStarted.Register(() =>
    {
        var addresses = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses : null;
        Console.WriteLine($"Makers' server on {string.Join(", ", addresses ?? Array.Empty<string>())}; Ctrl+C stops it.");
    });
    app.Run();
    return 0;
}
catch (ServerSetupException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: dotnet run --project server -- [--urls http://127.0.0.1:47800] [--data DIR] [--scores-db POSTGRES_CONNECTION] [--checks workers|inline]");
    return 2;
}
catch (IOException e)
{
    // Most often the port is taken by another copy.
    Console.Error.WriteLine($"The makers' server cannot listen: {e.Message}");
    return 1;
}
