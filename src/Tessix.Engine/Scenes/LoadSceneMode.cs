namespace Tessix.Engine;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects kept alive across loads stay), then load this one.</summary>
    Single,

    /// <summary>Load this scene beside the ones already loaded.</summary>
    Additive,
}
