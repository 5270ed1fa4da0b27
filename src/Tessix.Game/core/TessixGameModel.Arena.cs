using Tessix.Engine;

namespace TessixLobby.Core;

public sealed partial class TessixGameModel
{
    private int nextStartPosition;

    /// <summary>The next registered start point of the arena, cycling through them in order; none without any.</summary>
    public Transform? GetStartPosition()
    {
        var starts = Host.Objects.FindObjectsOfType<Transform>().Where(t => t.SceneObject.Name == "StartPoint").ToArray();
        if (starts.Length == 0)
            return null;
        var start = starts[nextStartPosition % starts.Length];
        nextStartPosition++;
        return start;
    }

    public void StopGame() => Log.Info("StopGame");
}
