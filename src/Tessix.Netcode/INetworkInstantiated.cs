namespace Tessix.Netcode;

/// <summary>
/// Implemented by components of a network-instantiated template: called on every participant once the object's
/// network view has its identity, after its creation steps and before its start step.
/// </summary>
public interface INetworkInstantiated
{
    void OnNetworkInstantiate(NetworkMessageInfo info);
}
