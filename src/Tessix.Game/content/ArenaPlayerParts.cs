using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Animation;
using Tessix.Engine.Audio;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using TessixLobby.Player;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>
/// The player's role components on the arena player template: the character controller, the player with its
/// three toggles, movement and input, body sync, the inventory with the roster, the body's animator, hand IK and
/// dress, and the floating name tag. The toggles switch the owner's movement and input on only where the object
/// is the local person (a bot's controller switches its own), the held third-person weapon with the player's life,
/// and the name tag on the other machines.
/// </summary>
public static class ArenaPlayerParts
{
    public const float BodyHeight = 1.8f;
    public const float BodyRadius = 0.35f;

    private static readonly Vector2 nameTagSize = new(420f, 130f);
    private static readonly Color HandColor = new(0.85f, 0.7f, 0.6f);
    private static readonly Color NameTagColor = new(0f, 0f, 0f, 0.7f);

    /// <summary>Adds the parts to a built arena player (its VrParent, Soldier, WeaponPivot, RemoteWeaponHand and NameTag in place).</summary>
    public static void Attach(SceneObject root)
    {
        var templates = root.Host.Templates;
        var soldier = Require(root, "Soldier");
        var pivot = Require(root, "Soldier/WeaponPivot");
        var weaponHand = Require(root, "Soldier/WeaponPivot/RemoteWeaponHand");

        var controller = root.AddComponent<CharacterController>();
        controller.Height = BodyHeight;
        controller.Radius = BodyRadius;
        controller.Center = new Vector3(0f, BodyHeight / 2f, 0f);
        var footsteps = root.AddComponent<AudioSource>();
        footsteps.PlayOnAwake = false;
        footsteps.SpatialBlend = 1f;
        footsteps.MaxDistance = 30f;

        var player = root.AddComponent<Player.Player>();
        player.VrParent = root.Transform.Find("VrParent")?.SceneObject;
        player.OvrRootTemplate = templates.Find(OVRPlayerRootTemplate.Name);
        player.GvrRootTemplate = templates.Find(GvrRootTemplate.Name);

        var movement = root.AddComponent<TessixPlayerMovement>();
        var sounds = PlayerSounds.Get();
        movement.FootstepSounds = [.. sounds.Footsteps];
        movement.LandSound = sounds.Land;
        movement.Enabled = false;
        var input = root.AddComponent<FPSDaydreamCharacterController>();
        input.Enabled = false;
        var aim = root.AddComponent<ModelMovements>();
        aim.ModelObj = soldier.SceneObject;
        aim.WeaponObj = pivot.SceneObject;
        aim.Enabled = false;
        var sync = root.AddComponent<ModelPositionSync>();
        sync.WeaponPivot = pivot;
        sync.SoldierTransform = soldier;

        var animator = soldier.SceneObject.AddComponent<Animator>();
        animator.AddTransition("Died", "Dead");
        animator.AddTransition("Restart", "Alive");
        animator.Body = soldier;
        animator.LeftLeg = root.Transform.Find("Soldier/LegLeft");
        animator.RightLeg = root.Transform.Find("Soldier/LegRight");
        animator.RightHand = Hand(soldier.SceneObject, "HandRight", weaponHand.Position - root.Transform.Position);
        animator.LeftHand = Hand(soldier.SceneObject, "HandLeft", new Vector3(-0.32f, 0.85f, 0.05f));
        var ik = soldier.SceneObject.AddComponent<AnimatorIK>();
        var owner = soldier.SceneObject.AddComponent<AnimationOwner>();
        owner.Animator = animator;
        owner.Player = root;
        var dress = soldier.SceneObject.AddComponent<RendererToggler>();
        dress.HeadRenderer = root.Transform.Find("Soldier/Head")?.GetComponent<MeshRenderer>();
        dress.TorsoRenderer = root.Transform.Find("Soldier/Torso")?.GetComponent<MeshRenderer>();
        foreach (var theme in Enum.GetValues<PlayerTheme>())
        {
            var color = RendererToggler.GetPlayerThemeColor(theme);
            dress.ThemeMaterials[theme] = (new Material("Head " + theme, color), new Material("Torso " + theme, color), new Material("Leg " + theme, (color * 0.4f) with { A = 1f }));
        }

        var weapons = root.AddComponent<WeaponList>();
        weapons.WeaponTemplates = WeaponRoster.DefinitionTemplates(templates);
        weapons.RemoteWeaponParent = weaponHand;
        weapons.AnimatorIK = ik;
        // The menu window is laid out to be read from the menu scene's distance; nearer, it fills the whole view.
        weapons.MenuDistance = MenuScene.UIRootPosition.Z;

        var nameTag = NameTag(Require(root, "NameTag").SceneObject, player);

        player.RendererToggler = dress;
        player.AnimatorIK = ik;
        player.PlayerNameCanvas = nameTag;
        player.OnToggleLocal.AddListener(on =>
        {
            movement.Enabled = on;
            input.Enabled = on;
            aim.Enabled = on;
        });
        player.OnToggleShared.AddListener(on => weaponHand.SceneObject.SetActive(on));
        player.OnToggleRemote.AddListener(nameTag.Initialize);
        ArenaPlayerFighting.Attach(root);
    }

    private static Transform Require(SceneObject root, string path) =>
        root.Transform.Find(path) ?? throw new InvalidOperationException($"The arena player template has no {path}");

    private static Transform Hand(SceneObject soldier, string name, Vector3 localPosition) =>
        RigParts.Solid(soldier, name, MeshFactory.Sphere(0.055f, 12, 8), localPosition, HandColor).Transform;

    private static PlayerNameCanvas NameTag(SceneObject tag, Player.Player player)
    {
        tag.Transform.LocalScale = new Vector3(0.0022f);
        // A rectangle given its size here is placed by its anchored position, not by where the object was put.
        var place = tag.Transform.LocalPosition;
        var rect = tag.AddComponent<RectTransform>();
        // Pinned at its bottom edge, so that as it grows with distance it grows upward, away from the head.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = nameTagSize;
        rect.AnchoredPosition = new Vector2(place.X, place.Y);
        tag.AddComponent<Canvas>().SortingOrder = 10;
        var canvas = tag.AddComponent<PlayerNameCanvas>();
        canvas.Player = player;
        canvas.Color = MenuUi.Image(tag, "Background", Vector2.Zero, nameTagSize, NameTagColor);
        canvas.Color.RaycastTarget = false;
        canvas.TxtPlayerName = MenuUi.Text(tag, "TxtPlayerName", new Vector2(0f, 22f), new Vector2(400f, 70f), "", 52f);
        // "Teammate" and the kill notices must read across the arena too: nearly the name's size, in its bright colour.
        canvas.SubText = MenuUi.Text(tag, "SubText", new Vector2(0f, -36f), new Vector2(400f, 54f), "", 44f);
        return canvas;
    }
}
