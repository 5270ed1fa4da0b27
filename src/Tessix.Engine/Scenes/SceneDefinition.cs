namespace Tessix.Engine;

/// <summary>A scene as content: a name, a build index (0 is the menu scene) and the code that fills it.</summary>
public sealed class SceneDefinition(string name, int buildIndex, Action<Scene> build)
{
    public string Name { get; } = name;

    public int BuildIndex { get; } = buildIndex;

    /// <summary>Creates the scene's objects; they wake only after the whole build has run.</summary>
    public Action<Scene> Build { get; } = build;
}
