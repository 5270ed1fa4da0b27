using System.Collections;
using System.Globalization;
using Tessix.Engine;

namespace TessixLobby.EnvironmentLoading;

/// <summary>One part of an arena stored switched off and switched on by the loader; it logs how long its first frame took.</summary>
public sealed class AsyncEnvironmentObject : Behaviour
{
    private bool isInizialized;
    private int tickCountStart;

    /// <summary>True once the object has been through its first frame switched on.</summary>
    public bool IsInitialized => isInizialized;

    /// <summary>Starts the clock of its initialisation and switches the object on.</summary>
    public void Activate()
    {
        tickCountStart = System.Environment.TickCount;
        SceneObject.SetActive(true);
    }

    /// <summary>Runs in the first frame the object is active.</summary>
    protected override void Start() => StartRoutine(nameof(WaitForEndOfFrameToInit));

    private IEnumerator WaitForEndOfFrameToInit()
    {
        yield return WaitForEndOfFrame.Instance;
        isInizialized = true;
        var elapsed = unchecked(System.Environment.TickCount - tickCountStart) * 0.001f;
        Log.Info("Initializing of " + SceneObject.Name + " took " + elapsed.ToString(CultureInfo.InvariantCulture) + "Seconds ");
    }
}
