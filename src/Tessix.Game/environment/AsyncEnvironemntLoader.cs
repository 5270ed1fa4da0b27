using System.Collections;
using Tessix.Engine;

namespace TessixLobby.EnvironmentLoading;

/// <summary>
/// Switches on the environment objects below it one at a time, each only after the one before has been through
/// a whole frame, so an arena's start-up cost is spread over several frames. (The name's spelling is kept: scenes
/// refer to it.)
/// </summary>
public sealed class AsyncEnvironemntLoader : Behaviour
{
    private AsyncEnvironmentObject[] asyncObjects = [];

    /// <summary>The environment objects found on this object and below it at its start, in hierarchy order.</summary>
    public IReadOnlyList<AsyncEnvironmentObject> AsyncObjects => asyncObjects;

    /// <summary>The first entry from <paramref name="index"/> on that has not been destroyed; null past the end.</summary>
    public AsyncEnvironmentObject? GetNext(int index)
    {
        for (var i = Math.Max(0, index); i < asyncObjects.Length; i++)
        {
            if (!asyncObjects[i].IsDestroyed)
                return asyncObjects[i];
        }
        return null;
    }

    protected override void Start()
    {
        asyncObjects = GetComponentsInChildren<AsyncEnvironmentObject>(includeInactive: true);
        if (asyncObjects.Length > 0)
            StartRoutine(nameof(SetObjectActive));
    }

    private IEnumerator SetObjectActive()
    {
        // The step counter moves on by one whatever GetNext skipped: after a destroyed entry the next object is
        // found twice, and the second time it is already initialised.
        for (var step = 0; ; step++)
        {
            var next = GetNext(step);
            if (next is null)
                yield break;
            next.Activate();
            // One destroyed while it was coming up will never report: go on without it rather than hold back the rest.
            yield return new WaitUntil(() => next.IsInitialized || next.IsDestroyed);
        }
    }
}
