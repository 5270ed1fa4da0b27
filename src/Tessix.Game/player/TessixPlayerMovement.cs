using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Animation;
using Tessix.Engine.Audio;
using Tessix.Engine.Physics;

namespace TessixLobby.Player;

/// <summary>
/// The character mover: each physics step it asks its callbacks for the input and for the rotation that says
/// where forward is, and walks the character controller with gravity, ground sticking and footsteps. It reads no
/// device itself, so people and bots share it; it runs only where its callbacks fit the body (the owner).
/// </summary>
public sealed class TessixPlayerMovement : Behaviour, IAnimationManager, IControllerColliderHitHandler
{
    private const float PushFactor = 0.1f;
    private const float LandingStepDelay = 0.5f;

    private Animator? animator;
    private Vector2 input;
    private CharacterController? characterController;
    private CollisionFlags collisionFlags;
    private float stepCycle;
    private float nextStep;
    private bool previouslyGrounded;
    private AudioSource? audioSource;

    /// <summary>Current velocity, metres per second.</summary>
    public Vector3 moveDir;

    /// <summary>Downward speed while grounded, which keeps the body on slopes and steps down.</summary>
    public float stickToGroundForce = 10f;

    /// <summary>Walking (true) or running pace for the footstep cycle.</summary>
    public bool IsWalking { get; set; } = true;

    public float RunstepLenghten { get; set; } = 0.7f;

    public float GravityMultiplier { get; set; } = 2f;

    /// <summary>Footstep-cycle distance between two footstep sounds.</summary>
    public float StepInterval { get; set; } = 5f;

    /// <summary>Footstep sounds; slot 0 holds the one played last.</summary>
    public AudioClip[] FootstepSounds { get; set; } = [];

    public AudioClip? LandSound { get; set; }

    public MovementInputCallback? GetInputClbk { get; set; }

    /// <summary>The rotation whose forward and right axes are the walking directions.</summary>
    public Func<Quaternion>? GetOrientationClbk { get; set; }

    public Vector2 Input => input;

    public CollisionFlags CollisionFlags => collisionFlags;

    public float StepCycle => stepCycle;

    public float NextStep => nextStep;

    public void SetAnimator(Animator animator) => this.animator = animator;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start() => previouslyGrounded = characterController?.IsGrounded ?? false;

    protected override void Update()
    {
        if (characterController is null)
            return;
        var grounded = characterController.IsGrounded;
        if (!previouslyGrounded && grounded)
        {
            PlayLandingSound();
            moveDir.Y = 0f;
        }
        previouslyGrounded = grounded;
        if (animator is not null)
        {
            animator.SetFloat("Speed", Pace(input.Y));
            animator.SetFloat("Strafe", Pace(input.X));
        }
    }

    protected override void FixedUpdate()
    {
        if (characterController is null)
            return;
        var dt = Time.FixedDeltaTime;
        float speed = 0f, sideSpeed = 0f;
        input = GetInputClbk?.Invoke(out speed, out sideSpeed) ?? Vector2.Zero;
        var q = GetOrientationClbk?.Invoke() ?? Quaternion.Identity;

        var forward = Vector3.Transform(Transform.Forward, q);
        var right = Vector3.Transform(Transform.Right, q);
        var wanted = Flat(forward * input.Y + right * input.X);
        // On a slope the walk follows the surface, so that going down it does not become a series of falls.
        var centre = Transform.TransformPoint(characterController.Center);
        if (GroundNormal(centre) is { } normal)
            wanted = Normalized(wanted - Vector3.Dot(wanted, normal) * normal);

        var f = Normalized(forward);
        var r = Normalized(right);
        moveDir.X = (MathF.Abs(f.X * speed) + MathF.Abs(r.X * sideSpeed)) * wanted.X;
        moveDir.Z = (MathF.Abs(f.Z * speed) + MathF.Abs(r.Z * sideSpeed)) * wanted.Z;
        if (characterController.IsGrounded)
            moveDir.Y = -stickToGroundForce;
        else
            moveDir += Physics.Gravity * GravityMultiplier * dt;

        collisionFlags = characterController.Move(moveDir * dt);
        ProgressStepCycle(speed, dt);
    }

    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Standing on a body pushes nothing; walking into one shoves it.
        if (collisionFlags == CollisionFlags.Below || hit.Rigidbody is not { IsKinematic: false } body || characterController is null)
            return;
        body.AddForceAtPosition(characterController.Velocity * PushFactor, hit.Point, ForceMode.Impulse);
    }

    /// <summary>The surface under the body, ignoring the body's own colliders.</summary>
    private Vector3? GroundNormal(Vector3 centre)
    {
        return Physics.SphereCast(new Ray(centre, -Vector3.UnitY), characterController!.Radius, out var hit, characterController.Height / 2f,
            Physics.AllLayers, QueryTriggerInteraction.Ignore, Transform) && hit.Normal != Vector3.Zero
            ? hit.Normal
            : null;
    }

    private void ProgressStepCycle(float speed, float dt)
    {
        var velocity = characterController!.Velocity;
        if (velocity.LengthSquared() > 0f && input != Vector2.Zero)
            stepCycle += (velocity.Length() + (IsWalking ? 1f : RunstepLenghten) * speed) * dt;
        if (stepCycle <= nextStep)
            return;
        nextStep = stepCycle + StepInterval;
        PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        if (characterController is not { IsGrounded: true } || audioSource is null || FootstepSounds.Length < 2)
            return;
        // Never the same clip twice in a row: the one just played waits in slot 0.
        var index = Host.Random.Range(1, FootstepSounds.Length);
        var clip = FootstepSounds[index];
        audioSource.PlayOneShot(clip);
        FootstepSounds[index] = FootstepSounds[0];
        FootstepSounds[0] = clip;
    }

    private void PlayLandingSound()
    {
        if (audioSource is not null && LandSound is not null)
        {
            audioSource.Clip = LandSound;
            audioSource.Play();
        }
        nextStep = stepCycle + LandingStepDelay;
    }

    private static float Pace(float axis) => axis >= 0.3f ? 1f : axis <= -0.3f ? -1f : 0f;

    private static Vector3 Flat(Vector3 v) => Normalized(new Vector3(v.X, 0f, v.Z));

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
