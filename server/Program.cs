using Bounce.Server;

// The makers' server stand-in: advert configurations, promotions and their pictures from a data folder.
try
{
    var app = MakersServer.Build(args, Console.WriteLine);
    app.Run();
    return 0;
}
catch (ServerSetupException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: dotnet run --project server -- [--urls http://127.0.0.1:47800] [--data DIR]");
    return 2;
}
