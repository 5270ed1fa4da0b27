namespace Tessix.Headset;

/// <summary>A request to the platform service; its answer arrives on the main thread in a later frame.</summary>
public sealed class PlatformRequest<T> where T : class
{
    private Action<PlatformMessage<T>>? callbacks;

    internal PlatformRequest()
    {
    }

    /// <summary>The answer once it has arrived.</summary>
    public PlatformMessage<T>? Answer { get; private set; }

    /// <summary>Calls <paramref name="callback"/> with the answer: when it arrives, or at once if it already has.</summary>
    public PlatformRequest<T> OnComplete(Action<PlatformMessage<T>> callback)
    {
        if (Answer is not null)
            callback(Answer);
        else
            callbacks += callback;
        return this;
    }

    internal void Complete(PlatformMessage<T> answer)
    {
        Answer = answer;
        var pending = callbacks;
        callbacks = null;
        pending?.Invoke(answer);
    }
}
