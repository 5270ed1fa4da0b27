/*
 * Maps template names to templates by ordinal comparison, so names that differ only in case are
 * distinct. Both Register overloads share one insertion path, and Find gives null for an unknown
 * name.
 */
namespace Tessix.Engine;

/// <summary>One host's object templates by name (what the game loads as "resources").</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    public ObjectTemplate Register(ObjectTemplate template)
    {
        // TryAdd leaves the first template in place, so a duplicate name fails without replacing
        // anything.
        if (!templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"A template named '{template.Name}' is already registered.");
        return template;
    }

    public ObjectTemplate Register(string name, Action<SceneObject> build) => Register(new ObjectTemplate(name, build));

    public ObjectTemplate? Find(string name) => templates.GetValueOrDefault(name);

    public bool Contains(string name) => templates.ContainsKey(name);

    public IReadOnlyCollection<ObjectTemplate> All => templates.Values;
}
