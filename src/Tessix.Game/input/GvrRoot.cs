/*
 * Fills the two canvas slots from their templates in Awake, the player canvas under the camera
 * object and the weapon canvas under its own root; templates and parents must therefore be
 * assigned before Awake runs.
 */
using System.Numerics;
using Tessix.Engine;

namespace TessixLobby.Input;

/// <summary>The Daydream rig of the local player in the arena: hangs the two canvases once, when created.</summary>
public sealed class GvrRoot : Behaviour
{
    public ObjectTemplate? WeaponCanvasTemplate { get; set; }

    public ObjectTemplate? PlayerCanvasTemplate { get; set; }

    public SceneObject? WeaponCanvasRoot { get; set; }

    public Transform? LocalWeaponParent { get; set; }

    public SceneObject? ControllerObj { get; set; }

    public SceneObject? CameraObj { get; set; }

    public SceneObject? PlayerCanvasObj { get; set; }

    public SceneObject? WeaponCanvasObj { get; set; }

    protected override void Awake()
    {
        // A canvas assigned beforehand is kept, and a missing template or parent leaves the slot
        // null without an error.
        if (PlayerCanvasObj is null && PlayerCanvasTemplate is not null && CameraObj is not null)
            PlayerCanvasObj = Host.Objects.Instantiate(PlayerCanvasTemplate, CameraObj.Transform);
        if (WeaponCanvasObj is null && WeaponCanvasTemplate is not null && WeaponCanvasRoot is not null)
        {
            WeaponCanvasObj = Host.Objects.Instantiate(WeaponCanvasTemplate, WeaponCanvasRoot.Transform);
            // Clears whatever offset the template carries so the canvas sits exactly on its root;
            // its scale is left alone.
            WeaponCanvasObj.Transform.LocalPosition = Vector3.Zero;
            WeaponCanvasObj.Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
