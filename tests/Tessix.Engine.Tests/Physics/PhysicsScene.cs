using System.Numerics;
using Tessix.Engine.Physics;

namespace Tessix.Engine.Tests.Physics;

/// <summary>A headless host with helpers to build simple arenas out of boxes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new EngineHost(new HostOptions
        {
            PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json"),
            RandomSeed = 1,
        });
    }

    public EngineHost Host { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Host);

    public BoxCollider Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var sceneObject = new SceneObject(Host, name) { Layer = layer };
        sceneObject.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 40 × 40 m floor whose top is at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>A character whose feet stand at <paramref name="feet"/>: radius 0.4, height 1.8.</summary>
    public CharacterController Character(Vector3 feet)
    {
        var sceneObject = new SceneObject(Host, "Character");
        sceneObject.Transform.Position = feet;
        var controller = sceneObject.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0f, 0.9f, 0f);
        return controller;
    }

    /// <summary>Runs fixed steps for <paramref name="seconds"/>, moving the controller by velocity × dt each step first.</summary>
    public void Walk(CharacterController controller, Vector3 velocity, float seconds, bool gravity = true)
    {
        var dt = Host.Time.FixedDeltaTime;
        var fall = 0f;
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++)
        {
            fall = controller.IsGrounded ? -2f : fall - 9.81f * dt;
            var motion = velocity * dt + (gravity ? new Vector3(0f, fall * dt, 0f) : Vector3.Zero);
            controller.Move(motion);
            Host.Step(dt);
        }
    }

    /// <summary>Runs frames of one fixed step each for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        var dt = Host.Time.FixedDeltaTime;
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++)
            Host.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}
