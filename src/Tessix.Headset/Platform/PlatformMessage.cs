namespace Tessix.Headset;

/// <summary>The platform service's answer to a request: data, or an error with a text.</summary>
public sealed class PlatformMessage<T> where T : class
{
    private PlatformMessage(T? data, string? error)
    {
        Data = data;
        Error = error;
    }

    public bool IsError => Error is not null;

    public string? Error { get; }

    public T? Data { get; }

    public static PlatformMessage<T> Success(T data) => new(data, null);

    public static PlatformMessage<T> Failure(string error) => new(null, error);
}
