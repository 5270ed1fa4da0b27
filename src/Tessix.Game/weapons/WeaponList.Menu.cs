/*
 * Opens, places and closes the local person's player menu and turns button releases into menu or
 * weapon changes. Update picks a button handler by platform while a controller is connected, then
 * carries an open menu along with the player. The shared controllerActive flag decides what a
 * press means, and SwitchWeapon and SwitchOculusHand read it too.
 */
using System.Numerics;
using Tessix.Engine;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace TessixLobby.Weapons;

public sealed partial class WeaponList
{
    /// <summary>Opens the player menu in front of the head: the weapon goes away, the controller becomes the pointer.</summary>
    public void ActivateController()
    {
        if (!IsLocalPerson)
            return;
        activeWeapon?.SetWeaponActive(false);
        controllerObj?.SetActive(true);
        VRMain.LaserPointerActive = true;
        if (TessixLobbyManager.Instance is { } window && CameraObj is { IsDestroyed: false } head)
        {
            var forward = head.Transform.Forward;
            forward.Y = 0f;
            // Looking straight up or down leaves almost no horizontal direction, and normalizing a
            // zero vector gives NaN, so world Z stands in.
            forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            window.Transform.SetPositionAndRotation(head.Transform.Position + MenuDistance * forward, Rotation.LookRotation(forward));
        }
        SetLobbyManagerVisible(true);
        Log.Info("Player menu opened");
        controllerActive = true;
    }

    /// <summary>Closes the player menu: the weapon comes back, the pointer goes.</summary>
    public void DeactivateController()
    {
        if (!IsLocalPerson)
            return;
        // Also runs with the menu closed, at respawn and from ActivateWeapon, which hides this
        // outgoing weapon again right afterwards.
        activeWeapon?.SetWeaponActive(true);
        controllerObj?.SetActive(false);
        VRMain.LaserPointerActive = false;
        SetLobbyManagerVisible(false);
        controllerActive = false;
        Log.Info("Player menu closed");
    }

    protected override void Update()
    {
        if (IsLocalPerson && VRMain.ControllerIsConnected())
        {
            if (VRMain.Instance?.VRPlatform == VRPlatform.GoogleVR)
                DaydreamSwitchInput();
            else
                OculusSwitchInput();
        }
        // Adds only the player's movement since the last frame, so the window keeps its offset and
        // does not follow head turns.
        if (IsLocalPerson && controllerActive && TessixLobbyManager.Instance is { } window)
            window.Transform.Position += Transform.Position - lastTransformPosition;
        // Stored even while the menu is closed; otherwise opening it would shift the window by the
        // whole distance walked since.
        lastTransformPosition = Transform.Position;
    }

    private void OculusSwitchInput()
    {
        // With the menu open SwitchWeapon would close it, so here the switch button is ignored
        // until the menu button closes it.
        if (VRMain.SwitchWeaponButtonUp() && !controllerActive)
            SwitchWeapon();
        if (VRMain.PlayerMenuButtonUp())
        {
            if (controllerActive)
                DeactivateController();
            else
                ActivateController();
        }
    }

    private void DaydreamSwitchInput()
    {
        VRMain.SwitchWeaponButton();
        if (!VRMain.SwitchWeaponButtonUp())
            return;
        Log.Info("Switch Weapon Button Up");
        if (appButtonElapsedTime < AppButtonLongPressedTime)
        {
            if (controllerActive)
                DeactivateController();
            else
                SwitchWeapon();
        }
        appButtonElapsedTime = 0f;
    }

    private static void SetLobbyManagerVisible(bool visible) => TessixLobbyManager.Instance?.ToggleVisibility(visible);
}
