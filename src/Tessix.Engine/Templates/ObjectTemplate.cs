namespace Tessix.Engine;

/// <summary>
/// An object template: a name and the code that builds one instance under a given root. Fields that hold
/// a template end in <c>Template</c>.
/// </summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills the root object (already named after the template) with components and children.</summary>
    public Action<SceneObject> Build { get; } = build;

    public override string ToString() => Name;
}
