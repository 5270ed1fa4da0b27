using Tessix.Engine;

namespace TessixLobby.EnvironmentLoading;

/// <summary>Puts a whole environment from one template under itself when it starts, where the template places it in the world.</summary>
public sealed class EnvironmentLoader : Behaviour
{
    public ObjectTemplate? EnvironmentTemplate { get; set; }

    /// <summary>Free for the scene's own use; the loader neither sets nor reads it.</summary>
    public bool EnvironmentLoaded { get; set; }

    protected override void Start()
    {
        if (EnvironmentTemplate is null)
        {
            Log.Warning($"EnvironmentLoader on {SceneObject.Name} has no environment template");
            return;
        }
        var environment = Host.Objects.Instantiate(EnvironmentTemplate);
        // The template's placement is a world placement, not an offset from the loader.
        environment.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
