using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Plays a person's body states by posing its limbs in code: legs and arms swing while walking,
/// arms reach forward round carried goods, the body breathes while standing, and a sad walker
/// hangs its head and drags its feet. The pose advances once per frame while the player is enabled,
/// in the people's late pass. Without a window nothing shows the limbs and no rule reads them, so
/// the pass leaves the body alone: the clock keeps the number of the pass it last counted, and
/// the first drawn frame counts the frames since one by one, to the very phase a body ticked every
/// frame has. Switching the player off leaves the figure standing still, arms round its goods if
/// it carries any.
/// </summary>
public sealed class PersonAnimator : Component
{
    public const string Walk = "Walk";
    public const string Carry = "Carry";
    public const string Idle = "Idle";
    public const string IdleCarry = "IdleCarry";
    public const string Sad = "Sad";

    // Steps per second of a walk, and how far the legs and arms swing, in degrees.
    private const float WalkStepRate = 1.9f;
    private const float SadStepRate = 1.2f;
    private const float LegSwing = 28f;
    private const float ArmSwing = 24f;
    private const float SadLegSwing = 16f;
    private const float BobHeight = 0.05f;
    private const float BreathRate = 0.35f;
    private const float BreathDepth = 0.012f;
    private const float CarryArmAngle = -80f;
    private const float SadHeadAngle = 28f;
    private const float SadLean = 8f;

    public Transform? body;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    private string _stateName = Idle;
    private float _phase;
    // The pass run the phase is counted up to: every run since, while playing, adds a frame to it.
    private int _phaseRun;
    private PeopleLatePass? _pass;
    private Vector3 _bodyRest;
    private bool _restTaken;

    // The angle each joint was last turned to: a joint that holds its angle is not turned again.
    private float _leftLegAngle = float.NaN;
    private float _rightLegAngle = float.NaN;
    private float _leftArmAngle = float.NaN;
    private float _rightArmAngle = float.NaN;
    private float _headAngle = float.NaN;
    private float _leanAngle = float.NaN;

    /// <summary>The state playing now.</summary>
    public string stateName => _stateName;

    /// <summary>Plays <paramref name="aState"/> from its start, at once.</summary>
    public void Play(string aState)
    {
        _stateName = aState;
        FnRestartClock();
    }

    // From zero: every run of the pass from now on ticks it.
    private void FnRestartClock()
    {
        _phase = 0f;
        if (_pass != null) _phaseRun = _pass.Runs;
    }

    // Back on after a pause: the frames it stood switched off do not count. Before the first
    // start the pass does not know the body yet, and the start sets the count.
    protected override void OnEnable()
    {
        if (_pass != null) _phaseRun = _pass.Runs;
    }

    protected override void OnDisable()
    {
        if (body == null) return;
        FnTakeRest();
        FnRestartClock();
        FnStand(_stateName is Carry or IdleCarry ? CarryArmAngle : 0f);
    }

    protected override void Start()
    {
        _pass = PeopleLatePass.Current;
        _phaseRun = _pass.Runs;
        _pass.Add(this);
    }

    protected override void OnDestroy() => _pass?.BodyGone();

    /// <summary>
    /// Brings the clock to pass run <paramref name="aRun"/> a frame at a time (in a drawn run, one
    /// frame) and poses the figure for it.
    /// </summary>
    internal void FnPose(int aRun)
    {
        if (body == null) return;
        for (; _phaseRun < aRun; _phaseRun++) _phase += Time.deltaTime;
        FnTakeRest();
        switch (_stateName)
        {
            case Walk: FnStride(WalkStepRate, LegSwing, ArmSwing, 0f, 0f); break;
            case Carry: FnStride(WalkStepRate, LegSwing, 0f, CarryArmAngle, 0f); break;
            case Sad: FnStride(SadStepRate, SadLegSwing, ArmSwing * 0.3f, 0f, SadHeadAngle); break;
            case IdleCarry: FnStand(CarryArmAngle); break;
            default: FnStand(0f); break;
        }
    }

    private void FnTakeRest()
    {
        if (_restTaken) return;
        _bodyRest = body!.localPosition;
        _restTaken = true;
    }

    // One step is half a leg cycle; the body rises twice per cycle, at each passing leg.
    private void FnStride(float aStepRate, float aLegSwing, float aArmSwing, float aArmHold, float aHeadDrop)
    {
        float cycle = _phase * aStepRate * MathF.PI;
        var (swing, rise) = MathF.SinCos(cycle);
        // The legs swing opposite ways: one turn and its mirror.
        float leg = aLegSwing * swing;
        var legTurn = FnTurn(leg);
        FnPose(leftLeg, ref _leftLegAngle, leg, legTurn);
        FnPose(rightLeg, ref _rightLegAngle, -leg, legTurn with { X = -legTurn.X });
        float arm = aArmSwing * swing;
        if (arm == 0f)
        {
            var armTurn = FnTurn(aArmHold);
            FnPose(leftArm, ref _leftArmAngle, aArmHold, armTurn);
            FnPose(rightArm, ref _rightArmAngle, aArmHold, armTurn);
        }
        else
        {
            FnPose(leftArm, ref _leftArmAngle, aArmHold - arm);
            FnPose(rightArm, ref _rightArmAngle, aArmHold + arm);
        }
        FnPose(head, ref _headAngle, aHeadDrop);
        body!.localPosition = _bodyRest + new Vector3(0f, BobHeight * MathF.Abs(rise), 0f);
        FnPose(body, ref _leanAngle, aHeadDrop > 0f ? SadLean : 0f);
    }

    private void FnStand(float aArmHold)
    {
        float breath = MathF.Sin(_phase * BreathRate * 2f * MathF.PI);
        FnPose(leftLeg, ref _leftLegAngle, 0f);
        FnPose(rightLeg, ref _rightLegAngle, 0f);
        float arms = aArmHold + 2f * breath;
        var armTurn = FnTurn(arms);
        FnPose(leftArm, ref _leftArmAngle, arms, armTurn);
        FnPose(rightArm, ref _rightArmAngle, arms, armTurn);
        FnPose(head, ref _headAngle, 0f);
        body!.localPosition = _bodyRest + new Vector3(0f, BreathDepth * breath, 0f);
        FnPose(body, ref _leanAngle, 0f);
    }

    // Limbs turn about their own x axis, at the joint they hang from.
    private static Quaternion FnTurn(float aDegrees)
    {
        var (sin, cos) = MathF.SinCos(aDegrees * (MathF.PI / 180f) * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }

    private static void FnPose(Transform? aLimb, ref float aPosed, float aDegrees)
    {
        if (aLimb == null || FnSame(aPosed, aDegrees)) return;
        FnPose(aLimb, ref aPosed, aDegrees, FnTurn(aDegrees));
    }

    private static void FnPose(Transform? aLimb, ref float aPosed, float aDegrees, Quaternion aTurn)
    {
        if (aLimb == null || FnSame(aPosed, aDegrees)) return;
        aPosed = aDegrees;
        aLimb.localRotation = aTurn;
    }

    private static bool FnSame(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
