/*
 * Brings a server and two game windows to a shared lobby, one logged step at a time, and owns the
 * three processes. Open is the only way to get an instance; it returns once both windows have
 * logged "IsLocalPlayer", and the caller then disposes it. If a step fails, Open itself closes
 * what has been started and rethrows.
 */
using System.Globalization;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// The opening the online window tests share: a room server process, Alice's window creating a room on the
/// Courtyard and Bob's finding it by Quick Match, both in the one lobby. Disposing closes the windows, then the server.
/// </summary>
internal sealed class TwoWindowsInALobby : IDisposable
{
    private TwoWindowsInALobby(AppProcess server, int port)
    {
        Server = server;
        Port = port;
    }

    public AppProcess Server { get; }

    public int Port { get; }

    /// <summary>
    /// Null until Open has started the process, which is why Dispose uses a null-conditional call
    /// in spite of the non-nullable type.
    /// </summary>
    public AppProcess Alice { get; private set; } = null!;

    public string AliceWindow { get; private set; } = "";

    public AppProcess Bob { get; private set; } = null!;

    public string BobWindow { get; private set; } = "";

    public static TwoWindowsInALobby Open()
    {
        // Port 0 lets the system choose a free port, so the real one has to be read from the
        // server's output after it reports that it listens.
        var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        TwoWindowsInALobby? opened = null;
        try
        {
            server.WaitForOutput("Room server listening");
            opened = new TwoWindowsInALobby(server, int.Parse(ListeningPortOf(server), CultureInfo.InvariantCulture));
            string[] common = ["--no-audio", "--no-msaa", "--fps", "30", "--server", "127.0.0.1:" + opened.Port];

            opened.Alice = AppProcess.Start([.. common, "--name", "Alice"]);
            opened.AliceWindow = OpenWindow(opened.Alice);
            Click(opened.Alice, opened.AliceWindow, MatchPath.Online);
            opened.Alice.WaitForOutput("Connected to server");
            Click(opened.Alice, opened.AliceWindow, MatchPath.CreateMatch);
            opened.Alice.WaitForOutput("Activated Map is Courtyard");
            Click(opened.Alice, opened.AliceWindow, MatchPath.Apply);
            opened.Alice.WaitForOutput("IsLocalPlayer");

            // Bob starts only after Alice is in her room, because Quick Match needs a room to
            // find.
            opened.Bob = AppProcess.Start([.. common, "--name", "Bob"]);
            opened.BobWindow = OpenWindow(opened.Bob);
            Click(opened.Bob, opened.BobWindow, MatchPath.Online);
            opened.Bob.WaitForOutput("Connected to server");
            Click(opened.Bob, opened.BobWindow, MatchPath.QuickMatch);
            opened.Bob.WaitForOutput("IsLocalPlayer");
            return opened;
        }
        catch
        {
            // Once the instance exists it owns the server, and its Dispose also closes any window
            // already started; before that, only the server is there to close.
            if (opened is not null)
                opened.Dispose();
            else
                server.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The windows go first, so neither game sees its server vanish while still running.
        Bob?.Dispose();
        Alice?.Dispose();
        Server.Dispose();
    }
}
