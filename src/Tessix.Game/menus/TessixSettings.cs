using Tessix.Engine;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>
/// The panel "Settings": turning, walk direction, and either the movement input (headsets with a touchpad) or
/// the sensor set-up (Rift). Every choice goes into the game model's settings and is stored at once.
/// </summary>
public sealed class TessixSettings : Behaviour
{
    private TessixPanel? panel;

    public TessixDropdown? SlctRotationDropdown { get; set; }

    public TessixDropdown? SlctWalkDirectionDropdown { get; set; }

    public TessixDropdown? SlctMovementInputDropdown { get; set; }

    public TessixDropdown? SlctSensorSetupDropdown { get; set; }

    /// <summary>The row that holds the movement-input option.</summary>
    public SceneObject? SettingsMovementInput { get; set; }

    /// <summary>The row that holds the sensor set-up option.</summary>
    public SceneObject? SettingsSensorSetup { get; set; }

    public void SlctRotation(string rotationKey) => Choose(settings => settings.Rotation = rotationKey);

    public void SlctWalkDirection(string walkDirectionKey) => Choose(settings => settings.WalkDirection = walkDirectionKey);

    public void SlctMovementInput(string movementInputKey) => Choose(settings => settings.MovementInput = movementInputKey);

    public void SlctSensorSetup(string sensorSetupKey) => Choose(settings => settings.FrontFacing = sensorSetupKey == GameSettingsKeys.Front);

    public void BtnResetToDefault()
    {
        TessixGameModel.Instance?.RestoreDefaultSettings();
        SetValues();
    }

    /// <summary>Shows the model's current settings in the dropdowns.</summary>
    public void SetValues()
    {
        if (TessixGameModel.Instance?.GameSettings is not { } settings)
            return;
        SlctRotationDropdown?.SelectByKey(settings.Rotation);
        SlctWalkDirectionDropdown?.SelectByKey(settings.WalkDirection);
        SlctMovementInputDropdown?.SelectByKey(settings.MovementInput);
        SlctSensorSetupDropdown?.SelectByKey(settings.FrontFacing ? GameSettingsKeys.Front : GameSettingsKeys.Room);
    }

    protected override void Awake() => panel = GetComponent<TessixPanel>();

    protected override void Start()
    {
        Log.Info("TessixSettings started");
        if (panel is not null)
            panel.BackButtonClickedClbk = static () => TessixGameModel.Instance?.ChangeState(new TessixInitState());
    }

    protected override void OnEnable()
    {
        SetValues();
        // The other row is switched off too: the panel is first enabled while the window is built, before the
        // headset has said what it is, and that guess must not stay on screen.
        var rift = VRMain.IsOculusRift();
        SettingsSensorSetup?.SetActive(rift);
        SettingsMovementInput?.SetActive(!rift);
    }

    private void Choose(Action<TessixGameSettings> write)
    {
        if (TessixGameModel.Instance is not { } model)
            return;
        write(model.GameSettings);
        model.SaveSettings();
        SetValues();
    }
}
