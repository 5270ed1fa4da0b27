namespace TessixLobby.Core;

/// <summary>A step of the game flow; the game model enters, runs and leaves it.</summary>
public abstract class TessixBaseState
{
    /// <summary>Entering: show a panel or the loading screen, call the network, register handlers.</summary>
    public virtual void InitState()
    {
    }

    /// <summary>Leaving: remove what <see cref="InitState"/> registered and hide its loading screen.</summary>
    public virtual void FinishState()
    {
    }

    /// <summary>Once per frame while active.</summary>
    public virtual void ExecuteState()
    {
    }
}
