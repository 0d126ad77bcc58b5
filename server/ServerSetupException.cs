namespace Bounce.Server;

/// <summary>A bad command line or data folder; the message is one line for the person starting the server.</summary>
public sealed class ServerSetupException(string message) : Exception(message);
