namespace Tessix.Engine.Audio;

/// <summary>Where the ears are: usually on the head camera. The first enabled listener is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioRegistry.For(Host).Add(this);

    protected override void OnDisable() => AudioRegistry.For(Host).Remove(this);
}
