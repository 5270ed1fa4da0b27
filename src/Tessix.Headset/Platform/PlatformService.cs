using Tessix.Engine;

namespace Tessix.Headset;

/// <summary>
/// The headset's platform service of one host: an asynchronous start, then the logged-in user. The user is
/// the name given in the settings (<c>--name</c>); without one, the user request ends in an error.
/// Answers are delivered in the receive phase of the frame after the request.
/// </summary>
public sealed class PlatformService : IHostSystem
{
    public const int MaxUserNameLength = 24;

    private static readonly HostLocal<PlatformService?> installed = new();

    private readonly EngineHost host;
    private readonly string? userName;
    private readonly List<Action> due = [];
    private readonly List<Action> queued = [];

    private PlatformService(EngineHost host, string? userName)
    {
        this.host = host;
        this.userName = userName;
    }

    public bool IsStarted { get; private set; }

    /// <summary>Adds the platform service to <paramref name="host"/>; a second call returns the first service.</summary>
    public static PlatformService Install(EngineHost host, string? userName)
    {
        var existing = installed.Get(host);
        if (existing is not null)
            return existing;
        var service = new PlatformService(host, userName);
        installed.Set(host, service);
        host.AddSystem(service);
        return service;
    }

    public static PlatformService? Find(EngineHost host) => installed.Get(host);

    /// <summary>Starts the service; the request completes with the service itself in a later frame.</summary>
    public PlatformRequest<PlatformService> StartAsync()
    {
        var request = new PlatformRequest<PlatformService>();
        queued.Add(() =>
        {
            IsStarted = true;
            request.Complete(PlatformMessage<PlatformService>.Success(this));
        });
        return request;
    }

    /// <summary>Asks for the logged-in user; an error when the service is not started or no valid name was given.</summary>
    public PlatformRequest<PlatformUser> GetLoggedInUser()
    {
        var request = new PlatformRequest<PlatformUser>();
        queued.Add(() => request.Complete(AnswerUser()));
        return request;
    }

    /// <summary>Why a name cannot be a user id, or null when it can: it is shown to every player in a room.</summary>
    public static string? CheckUserName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "No user is logged in: start the game with --name <name>.";
        if (name.Length > MaxUserNameLength)
            return $"The user name is longer than {MaxUserNameLength} characters.";
        if (name.Any(char.IsControl))
            return "The user name contains control characters.";
        if (name.Trim() != name)
            return "The user name starts or ends with spaces.";
        return null;
    }

    void IHostSystem.OnReceive()
    {
        // Requests made during this frame's delivery answer next frame, like a real round trip.
        due.AddRange(queued);
        queued.Clear();
        foreach (var answer in due)
        {
            try
            {
                answer();
            }
            catch (Exception exception)
            {
                host.Log.Write(LogLevel.Error, $"A platform service callback failed: {exception}");
            }
        }
        due.Clear();
    }

    private PlatformMessage<PlatformUser> AnswerUser()
    {
        if (!IsStarted)
            return PlatformMessage<PlatformUser>.Failure("The platform service is not started.");
        var problem = CheckUserName(userName);
        return problem is null
            ? PlatformMessage<PlatformUser>.Success(new PlatformUser(userName!))
            : PlatformMessage<PlatformUser>.Failure(problem);
    }
}
