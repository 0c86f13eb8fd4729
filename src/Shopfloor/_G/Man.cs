using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// One person in the store: a customer or a member of staff, walking on the navigation surface with
/// a thought bubble and carried goods. This file holds what both kinds share; the staff behaviour is
/// in Man.Staff.cs and the customer behaviour in Man.Customer.cs, which implements the customer
/// operations declared at the end of this file.
/// </summary>
public sealed partial class Man : Component
{
    public enum ManType
    {
        Customer = 0,
        Staff = 1,
    }

    public enum AgentTaskType
    {
        Null = 0,
        CustomerGoShelf = 1,
        CustomerGoCashier = 2,
        CustomerGoHome = 3,
        StaffIdle = 4,
        StaffGoCashier = 5,
        StaffGoShelf = 6,
        StaffGoStorage = 7,
        StaffGoTrash = 8,
        StaffGoIdle = 9,
        StaffCashiering = 10,
        CustomerInLine = 11,
    }

    /// <summary>A walker has arrived once less than this is left of its path.</summary>
    public const float ArriveDistance = 0.45f;

    /// <summary>Carried units stack this far apart, at this scale.</summary>
    public const float StuffSpacing = 0.7f;
    public const float StuffScale = 0.7f;

    // Standing people face the line they belong to: customers queue towards −x of an item and look
    // at it, staff stand on the +x side of a counter and look back at it.
    private static readonly Quaternion StaffStandRotation = EulerAngles.ToQuaternion(new Vector3(0f, -90f, 0f));
    private static readonly Quaternion CustomerStandRotation = EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f));

    // The fields each frame reads of every person (the agent, the body, the task, the goods in hand,
    // the counters of patience and work, the flags) are declared last of their kinds: the runtime
    // lays references out first and numbers after them, each in the order declared, so these end up
    // side by side and a crowd's Updates read one or two stretches of each person, not four.
    public Material[] materials = Array.Empty<Material>();
    public Template<FxAutoDestroy>? payFx;
    public GameObject? staffCap;
    public GameObject? customerColor;
    public GameObject? tapFx;
    private Action? _hideTapFx;
    public Template<Component>? stuffPrefab;
    public Transform? stuffSpawnBase;
    public Bubble? bubble;

    /// <summary>Keeps this person's bubble apart from its neighbours' while in a line; told when the person joins or leaves one.</summary>
    internal BubbleSpacing? spacing;
    private Item? _targetItem;
    public Item? ownItem;
    private StorageStack? _storageStackTarget;
    public PersonAnimator? animator;
    private NavMeshAgent? _agent;
    public ManType manType;
    private AgentTaskType _agentTask;
    private int _stuffCur;
    private int _customerWaitTime;
    public const int CustomerWaitTimeTotal = 3000;
    private int _thinkTime;
    public const int ThinkTimeTotal = 400;
    private int _staffCashierTime;
    public const int StaffCashierTimeTotal = 400;
    private int _stuffingTime;
    private int _stuffLevel = 1;
    private bool _sadCustomer;
    private bool _enterDoor;
    private bool _activePlay;
    private bool _isOwnFrontCashier;
    private bool _sadPricy;
    private bool _sadLineNo;
    private bool _sadTime;
    private Vector3 _oringalPos;
    private Vector3 _oringalAngle;

    /// <summary>The task in hand; every change shows the matching thought bubble.</summary>
    public AgentTaskType AgentTask
    {
        get => _agentTask;
        set
        {
            if (value == _agentTask) return;
            bool lineChanges = value == AgentTaskType.CustomerInLine || _agentTask == AgentTaskType.CustomerInLine;
            _agentTask = value;
            if (lineChanges) spacing?.LineChanged();
            switch (value)
            {
                case AgentTaskType.Null:
                case AgentTaskType.StaffGoShelf:
                case AgentTaskType.StaffGoIdle:
                    bubble?.FnSetBubble(Bubble.BubbleType.Null);
                    break;
                case AgentTaskType.CustomerGoShelf:
                case AgentTaskType.StaffGoStorage:
                    bubble?.FnSetBubble(Bubble.BubbleType.Milk);
                    break;
                case AgentTaskType.CustomerGoCashier:
                case AgentTaskType.StaffGoCashier:
                    bubble?.FnSetBubble(Bubble.BubbleType.Cashier);
                    break;
                case AgentTaskType.CustomerGoHome:
                    FnSetGoHomeBubble();
                    break;
                case AgentTaskType.StaffIdle:
                    bubble?.FnSetBubble(Bubble.BubbleType.Idle);
                    break;
                case AgentTaskType.StaffGoTrash:
                    bubble?.FnSetBubble(Bubble.BubbleType.Trash);
                    break;
                case AgentTaskType.StaffCashiering:
                    bubble?.FnSetBubble(Bubble.BubbleType.Wait);
                    bubble?.FnSetWaitProgress(0f);
                    break;
                case AgentTaskType.CustomerInLine:
                    // Standing in line keeps whatever the bubble showed on the way there.
                    break;
            }
        }
    }

    /// <summary>Staff on duty; the staff post switches it with the game state.</summary>
    public bool ActivePlay
    {
        get => _activePlay;
        set
        {
            if (value == _activePlay) return;
            _activePlay = value;
            if (value) FnActiveStaff();
            else FnDeactiveStaff();
        }
    }

    /// <summary>Customer: how many units it buys. Staff: how many it carries at once, and how fast it thinks. Writing it colours the person by level.</summary>
    public int StuffLevel
    {
        get => _stuffLevel;
        set
        {
            _stuffLevel = Math.Max(1, value);
            var coloured = manType == ManType.Customer ? customerColor : staffCap;
            var renderer = coloured?.GetComponent<MeshRenderer>();
            if (renderer == null || materials.Length == 0) return;
            renderer.material = materials[Math.Min(_stuffLevel, materials.Length) - 1];
        }
    }

    /// <summary>Units in the hands now.</summary>
    public int StuffCur => _stuffCur;

    /// <summary>The shelf or counter the person works at or walks to.</summary>
    public Item? TargetItem => _targetItem;

    /// <summary>Home: the spawn point of a customer, the post of a staff member.</summary>
    public Vector3 OriginalPos => _oringalPos;

    /// <summary>Staff bound to the counter in front of its own post.</summary>
    public bool IsOwnFrontCashier => _isOwnFrontCashier;

    public NavMeshAgent? Agent => _agent;

    protected override void Start()
    {
        _stuffCur = 0;
        _agent = GetComponent<NavMeshAgent>();
        _oringalPos = transform.position;
        _oringalAngle = transform.eulerAngles;
        // The agent never turns its object; facing is done at the end of each frame (FnFaceWalk).
        PeopleLatePass.Current.Add(this);
    }

    protected override void Update()
    {
        if (Game.Instance == null || Game.Instance.state != Game.State.Play) return;
        FnGamePlay();
    }

    /// <summary>
    /// A walker on its way faces where it is going: true with the velocity of <paramref name="aAgent"/>
    /// (the person's own) to face along, while it has a path and moves. Asked once a frame after the LateUpdates.
    /// </summary>
    internal static bool FnFaceWalk(NavMeshAgent? aAgent, out Vector3 aVelocity)
    {
        aVelocity = default;
        if (aAgent == null || !aAgent.hasPath) return false;
        aVelocity = aAgent.velocity;
        return aVelocity.LengthSquared() > float.Epsilon;
    }

    protected override void OnDestroy()
    {
        // A staff member that goes with its merged-away post gives its job back.
        FnReleaseClaim(_targetItem);
    }

    private void FnGamePlay()
    {
        bool moving = _agent != null && _agent.hasPath && _agent.velocity.LengthSquared() != 0f;
        if (!moving) transform.rotation = manType == ManType.Staff ? StaffStandRotation : CustomerStandRotation;
        FnPlayAnim(FnChooseAnim(moving));
        FnStaffBehaviour();
        FnCustomerBehaviour();
    }

    private string FnChooseAnim(bool aMoving)
    {
        bool carrying = _stuffCur != 0;
        if (aMoving)
        {
            if (carrying) return PersonAnimator.Carry;
            return _sadCustomer ? PersonAnimator.Sad : PersonAnimator.Walk;
        }
        if (carrying) return PersonAnimator.IdleCarry;
        return manType == ManType.Staff && _agentTask == AgentTaskType.StaffCashiering ? PersonAnimator.IdleCarry : PersonAnimator.Idle;
    }

    /// <summary>Switches the body to animation state <paramref name="aAnim"/> unless it already plays it.</summary>
    public void FnPlayAnim(string aAnim)
    {
        if (animator == null || animator.stateName == aAnim) return;
        animator.Play(aAnim);
    }

    /// <summary>Claims <paramref name="aItem"/> as this person's job and makes it the target.</summary>
    public void FnSetTargetItem(Item aItem)
    {
        // A new job gives up the old one, except the counter this staff member is bound to.
        if (_targetItem != aItem && !_isOwnFrontCashier) FnReleaseClaim(_targetItem);
        aItem.problemOwner = this;
        _targetItem = aItem;
    }

    /// <summary>Clears this person's claim on <paramref name="aItem"/>; a claim someone else has taken since stays.</summary>
    private void FnReleaseClaim(Item? aItem)
    {
        if (aItem != null && aItem.problemOwner == this) aItem.problemOwner = null;
    }

    /// <summary>The arrival test every walking task uses.</summary>
    public bool FnArrived() => _agent != null && !_agent.pathPending && _agent.remainingDistance < ArriveDistance;

    private void FnSetDestination(Vector3 aTarget) => _agent?.SetDestination(aTarget);

    /// <summary>Shows the tap effect for a moment.</summary>
    private void FnShowTapFx()
    {
        if (tapFx == null) return;
        tapFx.SetActive(true);
        _hideTapFx ??= () => tapFx?.SetActive(false);
        Tweens.Schedule(TapFxSeconds, _hideTapFx, gameObject);
    }

    /// <summary>Takes one more unit into the hands; false when they are full.</summary>
    public bool FnAddStuff()
    {
        if (_stuffCur >= _stuffLevel) return false;
        _stuffCur++;
        if (stuffPrefab != null && stuffSpawnBase != null)
        {
            var position = stuffSpawnBase.position + Axes.Up * ((_stuffCur - 1) * StuffSpacing);
            var unit = stuffPrefab.Instantiate(position, Quaternion.Identity, stuffSpawnBase).transform;
            unit.localEulerAngles = Vector3.Zero;
            unit.localScale = new Vector3(StuffScale);
        }
        if (manType == ManType.Staff) Haptic.LightImpact();
        return true;
    }

    /// <summary>Takes one box off the chosen storage stack into the hands; the stack is asked only when the hands have room.</summary>
    public bool FnAddStorageStuff()
    {
        if (_stuffCur >= _stuffLevel || _storageStackTarget == null || !_storageStackTarget.FnMinus()) return false;
        FnAddStuff();
        return true;
    }

    /// <summary>Drops one unit (false) or all of them; true means the hands held nothing to drop, or were emptied.</summary>
    public bool FnCleanStuff(bool aCleanAll)
    {
        if (aCleanAll)
        {
            _stuffCur = 0;
            while (stuffSpawnBase != null && stuffSpawnBase.childCount > 0) FnDropVisual(stuffSpawnBase.GetChild(stuffSpawnBase.childCount - 1));
            return true;
        }
        if (_stuffCur <= 0) return true;
        _stuffCur--;
        if (stuffSpawnBase != null && stuffSpawnBase.childCount > 0) FnDropVisual(stuffSpawnBase.GetChild(stuffSpawnBase.childCount - 1));
        if (manType == ManType.Staff) Haptic.LightImpact();
        return false;
    }

    // Unhooked at once so the hands' count is right within the frame; the object goes at its end.
    private static void FnDropVisual(Transform aUnit)
    {
        aUnit.SetParent(null);
        aUnit.gameObject.Destroy();
    }

    // The customer behaviour (Man.Customer.cs) implements these: the per-frame customer step and the
    // go-home bubble, run from here, and the operations shelves and counters call on their lines.
    private partial void FnCustomerBehaviour();
    private partial void FnSetGoHomeBubble();

    /// <summary>Takes one unit from the shelf whose line the customer heads; true once it is full and has left for a counter.</summary>
    public partial bool FnCustomerGetStuff();

    /// <summary>Asks the target item for this customer's place in its line and walks there.</summary>
    public partial void FnUpdateLinePos();

    /// <summary>Turns the customer, already out of its line, to the stocked shelf <paramref name="aItem"/>.</summary>
    public partial void FnInLineCustomerGoAnotherShelf(Item aItem);

    /// <summary>Pays at the counter and heads home.</summary>
    public partial void FnCustomerPay();
}
