using Microsoft.Extensions.Logging;
using Tessix.Rooms.Server;

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}

var options = ServerCommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

using var loggerFactory = LoggerFactory.Create(builder => builder.AddSimpleConsole(console =>
{
    console.SingleLine = true;
    console.TimestampFormat = "HH:mm:ss.fff ";
    console.UseUtcTimestamp = true;
}));

TransportLogger.Install(loggerFactory);
using var server = new RoomServer(options, loggerFactory);
try
{
    server.Start();
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"Cannot listen on {options.Address}:{options.Port}: {e.Message}");
    return 1;
}

var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.Set();

server.RunOnThread();
stopped.Wait();
server.Stop();
return 0;
