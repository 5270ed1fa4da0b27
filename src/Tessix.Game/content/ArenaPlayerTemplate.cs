using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Netcode;

namespace TessixLobby.Content;

/// <summary>
/// The networked arena player, one template for every participant and every bot. Its root stands on the
/// ground where the player's feet are and turns with the player; the owner moves it and the network view
/// streams its position and rotation to everyone else.
/// <code>
/// ArenaPlayer          NetworkView (observes NetworkTransformView), NetworkTransformView, TessixArenaPlayer,
///                      ArenaPlayerBodyColor; the player's role components are added here, on the root
/// ├─ VrParent          inactive; the local player's headset rig (camera at eye height, hands) is created under it
/// ├─ Soldier           the third-person body, turned by the body yaw; drawn for the others, hidden for oneself
/// │  ├─ LegLeft, LegRight
/// │  ├─ Torso
/// │  ├─ ArmLeft
/// │  ├─ Head           with a Visor on its front (+z), so the others see where it looks
/// │  └─ WeaponPivot    the right shoulder, pitched by the weapon pitch
/// │     ├─ ArmRight    reaching forward to the hand
/// │     └─ RemoteWeaponHand   where the third-person weapon models are held
/// └─ NameTag           above the head, where the floating name tag goes
/// </code>
/// Head, torso and arms take the record's colour (the team's in team deathmatch): the player's renderer toggler
/// dresses head, torso and legs, <see cref="ArenaPlayerBodyColor"/> the arms; the visor keeps its own.
/// </summary>
public static class ArenaPlayerTemplate
{
    public const string Name = "ArenaPlayer";

    public const float HeadHeight = 1.65f;

    public static readonly Vector3 ShoulderPosition = new(0.3f, 1.42f, 0f);

    public static readonly Vector3 NameTagPosition = new(0f, 2.05f, 0f);

    private static readonly Color LegColor = new(0.2f, 0.21f, 0.24f);
    private static readonly Color VisorColor = new(0.05f, 0.06f, 0.08f);

    public static void Register(TemplateRegistry templates)
    {
        WeaponRoster.Register(templates);
        PlayerHudTemplate.Register(templates);
        WeaponHudTemplate.Register(templates);
        if (!templates.Contains(Name))
            templates.Register(Name, Build);
    }

    private static void Build(SceneObject root)
    {
        root.Name = Name;
        var view = root.AddComponent<NetworkView>();
        var motion = root.AddComponent<NetworkTransformView>();
        view.ObservedComponents.Add(motion);
        var player = root.AddComponent<TessixArenaPlayer>();
        player.NetworkView = view;
        var dress = root.AddComponent<ArenaPlayerBodyColor>();

        var vrParent = Child(root, "VrParent", Vector3.Zero);
        vrParent.SetActive(false);

        var soldier = Child(root, "Soldier", Vector3.Zero);
        var leg = MeshFactory.Capsule(0.11f, 0.9f);
        Solid(soldier, "LegLeft", leg, new Vector3(-0.12f, 0.45f, 0f), LegColor);
        Solid(soldier, "LegRight", leg, new Vector3(0.12f, 0.45f, 0f), LegColor);
        Solid(soldier, "Torso", MeshFactory.Box(new Vector3(0.48f, 0.62f, 0.28f)), new Vector3(0f, 1.2f, 0f), Color.White);
        dress.Dressed.Add(Solid(soldier, "ArmLeft", MeshFactory.Capsule(0.07f, 0.62f), new Vector3(-0.32f, 1.18f, 0f), Color.White));
        var head = Solid(soldier, "Head", MeshFactory.Sphere(0.15f), new Vector3(0f, HeadHeight, 0f), Color.White);
        Solid(head.SceneObject, "Visor", MeshFactory.Box(new Vector3(0.24f, 0.07f, 0.06f)), new Vector3(0f, 0.02f, 0.13f), VisorColor);

        var pivot = Child(soldier, "WeaponPivot", ShoulderPosition);
        var arm = Solid(pivot, "ArmRight", MeshFactory.Capsule(0.07f, 0.5f), new Vector3(0f, -0.05f, 0.2f), Color.White);
        arm.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        dress.Dressed.Add(arm);
        Child(pivot, "RemoteWeaponHand", new Vector3(0f, -0.05f, 0.45f));

        Child(root, "NameTag", NameTagPosition);
        ArenaPlayerParts.Attach(root);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static MeshRenderer Solid(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Color color)
    {
        var renderer = Child(parent, name, localPosition).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return renderer;
    }
}
