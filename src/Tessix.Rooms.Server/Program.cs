/*
 * Runs the room server as a console process: parse the options, start listening, then hold the
 * main thread until a signal asks for shutdown. Exit code 0 means help or a clean stop, 1 a port
 * that could not be opened, and 2 a bad command line.
 */
using Microsoft.Extensions.Logging;
using Tessix.Rooms.Server;

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}

var options = ServerCommandLine.Parse(args, out var error, Environment.GetEnvironmentVariable);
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
catch (System.Net.HttpListenerException e)
{
    Console.Error.WriteLine($"Cannot serve metrics on port {options.MetricsPort}: {e.Message}");
    return 1;
}

// SIGTERM (an orchestrator stopping the server) and Ctrl+C both drain: the directory hears first, then the clients.
var stopped = new ManualResetEventSlim();
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    // Cancelling the signal's default action keeps the process alive, so the main thread can wake
    // from Wait and finish Drain and Stop.
    context.Cancel = true;
    stopped.Set();
});
using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, context =>
{
    context.Cancel = true;
    stopped.Set();
});

server.RunOnThread();
stopped.Wait();
// Drain comes before Stop because it needs live connections to tell the clients why they are let
// go.
server.Drain();
server.Stop();
return 0;
