/*
 * Puts together the room and wires its live parts. Build sets the global render colours, creates
 * camera, lights, solids, laser, particles, sign and sounds, and then calls the other builders:
 * DemoMenu and PointerTestPanel add the interactive panels, and DemoDriver receives the sign, its
 * clock text and the blip to work with each frame. Many positions come from DemoLayout, which the
 * screenshot checks share. The order at the end matters: the menu hooks its button to the blip,
 * and the pointer panel needs the posed camera and the menu's canvas.
 */
using Tessix.Engine.UI;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Rendering;

namespace Tessix.DemoRoom;

/// <summary>
/// The backend's test room: every kind of renderer, lights, a world-space sign and sounds, to check
/// drawing and sound by eye and by screenshot.
/// </summary>
internal sealed class DemoScene
{
    private DemoScene(AudioSource hum, AudioSource blip, PanelCanvas sign, int clockText)
    {
        Hum = hum;
        Blip = blip;
        Sign = sign;
        ClockText = clockText;
    }

    public AudioSource Hum { get; }

    public AudioSource Blip { get; }

    public PanelCanvas Sign { get; }

    /// <summary>
    /// The number AddText returned for the clock line; Sign.SetText takes it to change that line.
    /// </summary>
    public int ClockText { get; }

    public static DemoScene Build()
    {
        RenderSettings.ClearColor = new Color(0.47f, 0.64f, 0.86f);
        RenderSettings.AmbientColor = new Color(0.32f, 0.32f, 0.36f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(DemoLayout.CameraPosition, Rotation.Euler(DemoLayout.CameraEuler));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = DemoLayout.CameraFieldOfView;
        cameraObject.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.97f, 0.9f);
        sunLight.Intensity = 0.85f;

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = DemoLayout.Fountain + new Vector3(0f, 1.2f, 0f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.6f, 0.3f);
        lampLight.Range = 4f;

        // The floor covers x -7 to 7 and z -6 to 8. The walls are 5 high and centred at 2.5, so
        // they stand on it, and the side behind the camera stays open.
        Solid("Floor", MeshFactory.Plane(14f, 14f), new Vector3(0f, 0f, 1f), new Color(0.55f, 0.55f, 0.52f));
        Solid("Back Wall", MeshFactory.Box(new Vector3(14f, 5f, 0.3f)), new Vector3(0f, 2.5f, 7f), new Color(0.85f, 0.8f, 0.7f));
        Solid("Left Wall", MeshFactory.Box(new Vector3(0.3f, 5f, 12f)), new Vector3(-7f, 2.5f, 1f), new Color(0.75f, 0.72f, 0.65f));
        Solid("Right Wall", MeshFactory.Box(new Vector3(0.3f, 5f, 12f)), new Vector3(7f, 2.5f, 1f), new Color(0.75f, 0.72f, 0.65f));

        // The solids rest on the floor because their heights in DemoLayout are half their sizes,
        // here 0.6 for a 1.2 cube. A new size needs a new height there.
        var box = Solid("Red Box", MeshFactory.Box(new Vector3(1.2f, 1.2f, 1.2f)), DemoLayout.RedBox, new Color(0.9f, 0.12f, 0.1f));
        box.Transform.Rotation = Rotation.Euler(0f, 25f, 0f);
        // A full turn takes 18 seconds, so the box's angle in a screenshot depends on when it is
        // taken.
        box.AddComponent<Spinner>().DegreesPerSecond = 20f;
        var sphere = Solid("Green Sphere", MeshFactory.Sphere(0.7f), DemoLayout.GreenSphere, new Color(0.1f, 0.8f, 0.2f));
        Solid("Blue Capsule", MeshFactory.Capsule(0.45f, 2f), DemoLayout.BlueCapsule, new Color(0.12f, 0.3f, 0.95f));
        Solid("Yellow Cylinder", MeshFactory.Cylinder(0.5f, 1.5f), DemoLayout.YellowCylinder, new Color(0.95f, 0.85f, 0.1f));
        // BodyMesh has its origin at the feet: the legs are 0.8 high and centred at 0.4. That is
        // why DemoLayout.Body has height 0.
        var body = Solid("Body", BodyMesh(), DemoLayout.Body, new Color(0.6f, 0.25f, 0.75f));
        body.Transform.Rotation = Rotation.Euler(0f, 200f, 0f);
        // The pane stands in front of the red box, so its alpha of 0.35 has something to show
        // through: the line from the camera to the box's foot crosses it near x -1.2, y 0.77.
        var glass = Solid("Glass", MeshFactory.Box(new Vector3(1.6f, 1f, 0.1f)), new Vector3(-1.1f, 0.5f, -1.5f), new Color(0.3f, 0.9f, 1f, 0.35f));
        glass.Transform.Rotation = Rotation.Euler(0f, -20f, 0f);

        var laser = new SceneObject("Laser").AddComponent<LineRenderer>();
        laser.SetPositions([new Vector3(-4f, 1.4f, -2f), new Vector3(-1f, 2f, 2.5f), new Vector3(4.5f, 1.6f, 4f)]);
        laser.StartWidth = 0.06f;
        laser.EndWidth = 0.02f;
        laser.StartColor = new Color(1f, 0.1f, 0.1f, 1f);
        laser.EndColor = new Color(1f, 1f, 0.2f, 0.4f);

        var fountainObject = new SceneObject("Fountain");
        // The pitch of -90 turns the forward axis upwards, so the cone sprays up.
        fountainObject.Transform.SetPositionAndRotation(DemoLayout.Fountain, Rotation.Euler(-90f, 0f, 0f));
        var fountain = fountainObject.AddComponent<ParticleSystem>();
        // With a lifetime of 1.3 s this settles at about 78 live particles.
        fountain.EmissionRate = 60f;
        fountain.StartSpeed = 3.2f;
        fountain.StartLifetime = 1.3f;
        fountain.StartSize = 0.12f;
        fountain.EndSizeFactor = 0.4f;
        fountain.ConeAngle = 15f;
        fountain.GravityModifier = 0.6f;
        fountain.StartColor = new Color(1f, 0.75f, 0.2f, 1f);
        fountain.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        var sparksObject = new SceneObject("Sparks");
        // Without keeping the world position, the new object's zero local pose puts the sparks
        // right at the fountain, wherever that is moved.
        sparksObject.Transform.SetParent(fountainObject.Transform, worldPositionStays: false);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.EmissionRate = 20f;
        sparks.ConeAngle = 180f;
        sparks.StartSpeed = 0.8f;
        sparks.StartSize = 0.05f;
        sparks.StartColor = new Color(1f, 1f, 0.8f, 1f);

        var signObject = new SceneObject("Sign");
        signObject.Transform.Position = DemoLayout.Sign;
        var sign = signObject.AddComponent<PanelCanvas>();
        sign.Size = new Vector2(1600f, 560f);
        sign.MetersPerUnit = 0.003f;
        // Sign positions count from a corner to the element's own corner, not between centres as
        // in DemoMenu; the background therefore starts at zero. The sign measures 4.8 by 1.68
        // metres.
        sign.AddImage(Vector2.Zero, sign.Size, new Color(0.08f, 0.1f, 0.22f, 0.92f));
        sign.AddImage(new Vector2(20f, 20f), new Vector2(1560f, 8f), new Color(0.95f, 0.55f, 0.1f));
        sign.AddText(new Vector2(40f, 300f), new Vector2(1520f, 220f), DemoLayout.Title, 170f, Color.White, TextAnchor.MiddleCenter, bold: true);
        sign.AddText(new Vector2(40f, 170f), new Vector2(1520f, 110f), DemoLayout.Subtitle, 80f, new Color(0.85f, 0.9f, 1f));
        // Starts empty; DemoDriver fills it on its first update, since its remembered second
        // begins at -1.
        var clock = sign.AddText(new Vector2(40f, 40f), new Vector2(1520f, 100f), "", 64f, new Color(0.95f, 0.8f, 0.4f));

        var humObject = new SceneObject("Hum");
        // Hangs on the green sphere with a zero local pose, so the hum comes from the sphere's
        // centre.
        humObject.Transform.SetParent(sphere.Transform, worldPositionStays: false);
        var hum = humObject.AddComponent<AudioSource>();
        hum.Clip = SoundSynth.Hum();
        hum.Loop = true;
        hum.SpatialBlend = 1f;
        hum.MinDistance = 2f;
        hum.Volume = 0.6f;
        hum.Play();
        var blipObject = new SceneObject("Blip");
        var blip = blipObject.AddComponent<AudioSource>();
        blip.Clip = SoundSynth.Blip();
        // Keeps the blip silent until the menu button or DemoDriver plays it.
        blip.PlayOnAwake = false;

        DemoMenu.Build(blip);
        // Switches the demo camera off and puts the rig at its pose, so the camera must be placed
        // by now. It also gives the laser's raycaster to canvases that already exist, which is why
        // the menu comes first.
        PointerTestPanel.Build(cameraObject);
        var driver = new SceneObject("Demo Driver").AddComponent<DemoDriver>();
        driver.Sign = sign;
        driver.ClockText = clock;
        driver.Blip = blip;
        return new DemoScene(hum, blip, sign, clock);
    }

    /// <summary>A body merged from parts, as the player template builds its own.</summary>
    public static Mesh BodyMesh() => MeshFactory.Merge("Body",
    [
        (MeshFactory.Sphere(0.22f), Matrix4x4.CreateTranslation(0f, 1.62f, 0f)),
        (MeshFactory.Box(new Vector3(0.6f, 0.7f, 0.3f)), Matrix4x4.CreateTranslation(0f, 1.1f, 0f)),
        (MeshFactory.Capsule(0.11f, 0.8f), Matrix4x4.CreateTranslation(-0.16f, 0.4f, 0f)),
        (MeshFactory.Capsule(0.11f, 0.8f), Matrix4x4.CreateTranslation(0.16f, 0.4f, 0f)),
    ]);

    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Color color)
    {
        var solid = new SceneObject(name);
        solid.Transform.Position = position;
        var renderer = solid.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return solid;
    }
}
