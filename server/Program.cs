using Bounce.Server;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

// The makers' server stand-in: advert configurations, promotions and their pictures from a data folder.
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
    Console.Error.WriteLine("usage: dotnet run --project server -- [--urls http://127.0.0.1:47800] [--data DIR]");
    return 2;
}
catch (IOException e)
{
    // Most often the port is taken by another copy.
    Console.Error.WriteLine($"The makers' server cannot listen: {e.Message}");
    return 1;
}
