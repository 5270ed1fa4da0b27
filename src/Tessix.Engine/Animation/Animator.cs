using System.Numerics;

namespace Tessix.Engine.Animation;

/// <summary>
/// A small procedural animator for figures built of simple shapes: named float parameters and triggers, a
/// walk cycle that swings the legs by the "Speed" and "Strafe" parameters, a state that triggers switch
/// (a body that tips over in its fallen state) and a hand inverse-kinematics pass. Runs in the late step,
/// after everything that moves the figure this frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> transitions = new(StringComparer.Ordinal);
    private readonly List<IAnimatorIKHandler> ikHandlers = new();
    private readonly IKGoal[] goals = [new(), new()];
    private Vector3? leftLegRest;
    private Vector3? rightLegRest;
    private (Vector3 Position, Quaternion Rotation)? leftHandRest;
    private (Vector3 Position, Quaternion Rotation)? rightHandRest;
    private float walkPhase;
    private float fall;

    /// <summary>The bone that the left-hand goal moves.</summary>
    public Transform? LeftHand { get; set; }

    public Transform? RightHand { get; set; }

    /// <summary>Legs that swing about their local x axis while walking.</summary>
    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    /// <summary>Height, in the legs' parent space, of the hips the legs swing about.</summary>
    public float HipHeight { get; set; } = 0.9f;

    /// <summary>The part that tips over backwards in <see cref="FallenState"/>; its heading is kept.</summary>
    public Transform? Body { get; set; }

    /// <summary>Largest leg swing, in degrees.</summary>
    public float StrideDegrees { get; set; } = 30f;

    /// <summary>Walk cycles per second at full speed.</summary>
    public float StrideRate { get; set; } = 1.6f;

    /// <summary>Seconds the body takes to tip over or stand up.</summary>
    public float FallSeconds { get; set; } = 0.4f;

    /// <summary>The state whose pose lies the body down.</summary>
    public string FallenState { get; set; } = "Dead";

    /// <summary>The current state, switched by triggers that have a transition.</summary>
    public string State { get; private set; } = "Alive";

    /// <summary>How far the body leans back when fallen, in degrees.</summary>
    public float FallenTilt { get; set; } = 80f;

    /// <summary>A trigger that switches to <paramref name="state"/> when set; the trigger is used up by it.</summary>
    public void AddTransition(string trigger, string state) => transitions[trigger] = state;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    protected override void LateUpdate()
    {
        foreach (var (trigger, state) in transitions)
        {
            if (triggers.Remove(trigger))
                State = state;
        }
        PoseLegs(Time.DeltaTime);
        PoseBody(Time.DeltaTime);
        // The hands go back to their rest pose first: a goal holds for one pass only.
        Rest(LeftHand, ref leftHandRest);
        Rest(RightHand, ref rightHandRest);
        foreach (var goal in goals)
        {
            goal.PositionWeight = 0f;
            goal.RotationWeight = 0f;
        }
        SceneObject.GetComponents(ikHandlers);
        foreach (var handler in ikHandlers)
        {
            if (handler is not Behaviour { IsActiveAndEnabled: false })
                handler.OnAnimatorIK(0);
        }
        Apply(goals[(int)AvatarIKGoal.LeftHand], LeftHand);
        Apply(goals[(int)AvatarIKGoal.RightHand], RightHand);
    }

    private void PoseLegs(float deltaTime)
    {
        var pace = MathF.Max(MathF.Abs(GetFloat("Speed")), MathF.Abs(GetFloat("Strafe")));
        if (State == FallenState)
            pace = 0f;
        walkPhase = pace > 0f ? walkPhase + MathF.Tau * StrideRate * pace * deltaTime : 0f;
        var swing = MathF.Sin(walkPhase) * StrideDegrees * pace;
        Swing(LeftLeg, ref leftLegRest, swing);
        Swing(RightLeg, ref rightLegRest, -swing);
    }

    private void Swing(Transform? leg, ref Vector3? rest, float degrees)
    {
        if (leg is null)
            return;
        rest ??= leg.LocalPosition;
        var hip = new Vector3(rest.Value.X, HipHeight, rest.Value.Z);
        var turn = Rotation.Euler(degrees, 0f, 0f);
        leg.SetLocalPositionAndRotation(hip + Vector3.Transform(rest.Value - hip, turn), turn);
    }

    private void PoseBody(float deltaTime)
    {
        if (Body is null)
            return;
        var step = FallSeconds > 0f ? deltaTime / FallSeconds : 1f;
        var was = fall;
        fall = Math.Clamp(fall + (State == FallenState ? step : -step), 0f, 1f);
        if (was == 0f && fall == 0f)
            return;
        // Whoever turns the body meanwhile keeps its heading; the fall is a tilt on top of it, short of lying flat
        // so that the heading stays readable.
        var heading = Rotation.ToEuler(Body.LocalRotation).Y;
        Body.LocalRotation = Rotation.Euler(-FallenTilt * fall, heading, 0f);
    }

    private static void Rest(Transform? bone, ref (Vector3 Position, Quaternion Rotation)? rest)
    {
        if (bone is null)
            return;
        rest ??= (bone.LocalPosition, bone.LocalRotation);
        bone.SetLocalPositionAndRotation(rest.Value.Position, rest.Value.Rotation);
    }

    private static void Apply(IKGoal goal, Transform? bone)
    {
        if (bone is null)
            return;
        if (goal.PositionWeight > 0f)
            bone.Position = Vector3.Lerp(bone.Position, goal.Position, goal.PositionWeight);
        if (goal.RotationWeight > 0f)
            bone.Rotation = Rotation.Slerp(bone.Rotation, goal.Rotation, goal.RotationWeight);
    }

    private sealed class IKGoal
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
    }
}
