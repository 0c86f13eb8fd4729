using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Staff behaviour: serving at counters, carrying boxes from the storage stacks to shelves that are
/// not full, taking what cannot be placed to the trash, and resting at the post in between. Work is
/// chosen only at think moments, on a timer or when the player taps a resting staff member.
/// </summary>
public sealed partial class Man
{
    /// <summary>Frames between two boxes loaded, two units placed or two units dropped at the trash (counter 0..18).</summary>
    public const int StuffingTurn = 18;

    /// <summary>Walking frames between two looks for a shelf on the way to the trash (counter 0..35).</summary>
    public const int TrashLookTurn = 35;

    /// <summary>How much sooner a staff member thinks per level, and the random spread of its think delay, in frames.</summary>
    public const int ThinkTimePerLevel = 50;
    public const int ThinkTimeSpread = 50;

    /// <summary>How much faster a counter checks out per level, in frames.</summary>
    public const int CashierTimePerLevel = 60;

    /// <summary>Seconds the tap effect stays up.</summary>
    public const float TapFxSeconds = 1f;

    /// <summary>Switches the staff member on at its post; bound to the counter in front of the post when there is one.</summary>
    public void FnActiveStaff()
    {
        if (manType != ManType.Staff) return;
        _oringalPos = transform.position;
        if (_agent != null) _agent.enabled = true;
        if (animator != null) animator.enabled = true;
        AgentTask = AgentTaskType.StaffIdle;
        FnBindOwnFrontCashier();
    }

    // The post may have moved, or counters been bought, since the last switching-on, so the binding
    // is decided afresh each time; a counter no longer in front is given back.
    private void FnBindOwnFrontCashier()
    {
        var cashier = ownItem == null ? null : Item.FnCheckStaffBehindCashier(ownItem);
        if (cashier == null)
        {
            if (!_isOwnFrontCashier) return;
            _isOwnFrontCashier = false;
            FnReleaseClaim(_targetItem);
            return;
        }
        _isOwnFrontCashier = false;
        FnSetTargetItem(cashier);
        _isOwnFrontCashier = true;
        FnSetDestination(FnCashierStandPos(cashier));
    }

    /// <summary>Switches the staff member off and puts it back at its post; goods, targets, claims and timers stay.</summary>
    public void FnDeactiveStaff()
    {
        if (manType != ManType.Staff) return;
        AgentTask = AgentTaskType.Null;
        if (_agent != null) _agent.enabled = false;
        if (animator != null) animator.enabled = false;
        transform.position = _oringalPos;
        transform.eulerAngles = _oringalAngle;
    }

    /// <summary>Thinks at once, after a tap, and shows the tap effect for a moment.</summary>
    public void FnThinkNow()
    {
        _thinkTime = 0;
        FnStaffThink();
        FnShowTapFx();
    }

    /// <summary>A staff member resting at its post or walking back to it.</summary>
    public bool FnIsSleep() => manType == ManType.Staff && _agentTask is AgentTaskType.StaffIdle or AgentTaskType.StaffGoIdle;

    /// <summary>A staff member on its way to a counter.</summary>
    public bool IsStaffCheckout() => manType == ManType.Staff && _agentTask == AgentTaskType.StaffGoCashier;

    private void FnStaffThink()
    {
        // No one takes a job until the player has woken a staff member for the first time.
        if (GameData.Instance == null || !GameData.Instance.DisableHint) return;
        if (_isOwnFrontCashier)
        {
            AgentTask = AgentTaskType.StaffCashiering;
            return;
        }
        var cashier = Item.FnGetWaitingCashier();
        if (cashier != null)
        {
            if (_stuffCur <= 0)
            {
                AgentTask = AgentTaskType.StaffGoCashier;
                FnSetTargetItem(cashier);
                FnSetDestination(FnCashierStandPos(cashier));
            }
            else
            {
                // Hands full of goods cannot serve: they go to the trash first, and this think ends here.
                AgentTask = AgentTaskType.StaffGoTrash;
                FnSetTargetItem(cashier);
                FnSetDestination(FnTrashPos());
            }
            return;
        }
        var shelf = Item.FnStaffGetEmptyShelf();
        if (shelf == null) return;
        var stack = StorageStack.FnGetHasStuff();
        if (stack != null)
        {
            AgentTask = AgentTaskType.StaffGoStorage;
            FnSetTargetItem(shelf);
            _storageStackTarget = stack;
            FnSetDestination(stack.transform.position + Axes.Forward);
        }
        else if (UiDayTime.Instance != null && UiDayTime.Instance.IsBetween12And21())
        {
            // An empty shelf and nothing in storage: tell the player to order a delivery.
            Game.Instance?.uiHintNoStorage?.FnShow();
        }
    }

    /// <summary>Goes back to the post to rest, giving up the current job.</summary>
    private void FnIdle()
    {
        AgentTask = AgentTaskType.StaffGoIdle;
        FnReleaseClaim(_targetItem);
        FnSetDestination(_oringalPos);
    }

    /// <summary>On the way to the trash: takes the goods to a shelf that needs them instead, if there is one.</summary>
    private void FnTrashCanBackShelf()
    {
        var shelf = Item.FnStaffGetEmptyShelf();
        if (shelf == null) return;
        AgentTask = AgentTaskType.StaffGoShelf;
        FnSetTargetItem(shelf);
        FnSetDestination(shelf.Centre);
    }

    private void FnStaffBehaviour()
    {
        if (manType != ManType.Staff) return;
        FnTrashWalkStep();
        FnTrashDropStep();
        if (_agentTask == AgentTaskType.StaffGoCashier && FnArrived()) AgentTask = AgentTaskType.StaffCashiering;
        FnCashieringStep();
        FnStorageStep();
        FnShelfStep();
        if (_agentTask == AgentTaskType.StaffGoIdle && FnArrived()) bubble?.FnSetBubble(Bubble.BubbleType.Idle);
        FnThinkTimerStep();
    }

    private void FnTrashWalkStep()
    {
        if (_agentTask != AgentTaskType.StaffGoTrash || _agent == null || _agent.pathPending) return;
        if (_stuffingTime >= TrashLookTurn)
        {
            _stuffingTime = 0;
            FnTrashCanBackShelf();
        }
        else _stuffingTime++;
    }

    private void FnTrashDropStep()
    {
        if (_agentTask != AgentTaskType.StaffGoTrash || !FnArrived()) return;
        if (_stuffingTime >= StuffingTurn)
        {
            _stuffingTime = 0;
            if (FnCleanStuff(false)) FnIdle();
            else if (GameData.Instance != null) GameData.Instance.winTrash++;
        }
        else _stuffingTime++;
    }

    private void FnCashieringStep()
    {
        if (_agentTask != AgentTaskType.StaffCashiering || _targetItem == null) return;
        _staffCashierTime++;
        int limit = StaffCashierTimeTotal - CashierTimePerLevel * _targetItem.ItemLevel;
        bubble?.FnSetWaitProgress((float)_staffCashierTime / limit * 360f);
        if (_staffCashierTime < limit) return;
        _staffCashierTime = 0;
        if (_targetItem.FnCustomerCheckout()) return;
        AgentTask = AgentTaskType.StaffGoIdle;
        if (!_isOwnFrontCashier) FnReleaseClaim(_targetItem);
        FnSetDestination(_oringalPos);
    }

    private void FnStorageStep()
    {
        if (_agentTask != AgentTaskType.StaffGoStorage || !FnArrived()) return;
        if (_stuffingTime < StuffingTurn)
        {
            _stuffingTime++;
            return;
        }
        _stuffingTime = 0;
        if (FnAddStorageStuff()) return;
        if (_stuffCur <= 0)
        {
            FnIdle();
            return;
        }
        AgentTask = AgentTaskType.StaffGoShelf;
        if (_targetItem != null) FnSetDestination(_targetItem.Centre);
    }

    private void FnShelfStep()
    {
        if (_agentTask != AgentTaskType.StaffGoShelf || !FnArrived()) return;
        if (_stuffingTime < StuffingTurn)
        {
            _stuffingTime++;
            return;
        }
        _stuffingTime = 0;
        if (FnCleanStuff(false))
        {
            FnIdle();
            return;
        }
        if (_targetItem != null && _targetItem.FnAddStock()) return;
        // The shelf is full: the unit goes back into the hands and on to the next shelf, or to the trash.
        FnAddStuff();
        var next = Item.FnStaffGetEmptyShelf();
        FnReleaseClaim(_targetItem);
        if (next != null)
        {
            AgentTask = AgentTaskType.StaffGoShelf;
            FnSetTargetItem(next);
            FnSetDestination(next.Centre);
        }
        else
        {
            AgentTask = AgentTaskType.StaffGoTrash;
            FnSetDestination(FnTrashPos());
        }
    }

    private void FnThinkTimerStep()
    {
        if (_agentTask is not (AgentTaskType.StaffGoIdle or AgentTaskType.StaffIdle)) return;
        _thinkTime++;
        if (_thinkTime < ThinkTimeTotal - ThinkTimePerLevel * _stuffLevel + Rng.Range(0, ThinkTimeSpread)) return;
        _thinkTime = 0;
        FnStaffThink();
    }

    /// <summary>Where a staff member serves: one unit to the right of the counter and half a unit forward.</summary>
    private static Vector3 FnCashierStandPos(Item aCashier) => aCashier.Centre + Axes.Right + Axes.Forward * 0.5f;

    private static Vector3 FnTrashPos() => (Game.Instance?.trash?.position ?? Vector3.Zero) + Axes.Forward;
}
