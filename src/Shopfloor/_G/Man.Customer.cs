using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Navigation;

namespace Shopfloor;

/// <summary>
/// The customer's side of a person: into the store through the door, to a stocked shelf and its
/// line, to a cashier and its line, paying, and home again; or home early and sad when the price
/// is too high, its place in a line cannot be reached, or it has waited too long.
/// </summary>
public sealed partial class Man
{
    /// <summary>How fast a sad customer walks home, in units per second.</summary>
    public const float SadSpeed = 2f;

    /// <summary>Patience runs out somewhere in this many frames past <see cref="CustomerWaitTimeTotal"/>, drawn afresh every frame.</summary>
    public const int CustomerWaitTimeSpread = 1000;

    private readonly NavMeshPath _linePath = new();

    /// <summary>
    /// The door calls this for everyone inside it on every physics step. A customer coming in with
    /// empty hands starts its patience and draws its shelf again; the last draw before it leaves the
    /// doorway stands. Staff pass through untouched, and so does a customer already standing in a
    /// line whose place lies in the doorway.
    /// </summary>
    public void FnEnterDoor()
    {
        if (manType != ManType.Customer) return;
        if (_stuffCur > 0 || _sadCustomer) return;
        if (_agentTask == AgentTaskType.CustomerInLine) return;
        _enterDoor = true;
        FnCustomerFindShelf();
    }

    /// <summary>Takes this customer's place in its target's line, or moves up to it, and walks there; one that cannot reach it gives up.</summary>
    public partial void FnUpdateLinePos()
    {
        if (_targetItem == null || _agent == null) return;
        var spot = _targetItem.FnAddWaitingCustomer(this);
        _agent.CalculatePath(spot, _linePath);
        if (_linePath.status != NavMeshPathStatus.Complete)
        {
            _sadLineNo = true;
            FnSadCustomer();
            return;
        }
        AgentTask = AgentTaskType.CustomerInLine;
        FnSetDestination(spot);
    }

    /// <summary>
    /// The shelf's hand-out to the first in its line: one more unit, and once the customer holds all
    /// it wants, off to a random cashier. True only when it has left for the cashier. A full customer
    /// takes nothing more; while there is no cashier it stays first in line and asks again next turn.
    /// </summary>
    public partial bool FnCustomerGetStuff()
    {
        if (_targetItem == null) return false;
        if (_stuffCur < _stuffLevel)
        {
            if (!_targetItem.FnRemoveStock()) return false;
            FnAddStuff();
            if (_stuffCur != _stuffLevel) return false;
        }
        var cashier = Item.FnGetRandomCashier();
        if (cashier == null) return false;
        _targetItem = cashier;
        AgentTask = AgentTaskType.CustomerGoCashier;
        FnSetDestination(cashier.Centre + Axes.Forward * 0.5f);
        return true;
    }

    /// <summary>An empty shelf sends its first customer to <paramref name="aItem"/>, a stocked one; goods already held stay in the hands.</summary>
    public partial void FnInLineCustomerGoAnotherShelf(Item aItem)
    {
        _targetItem = aItem;
        AgentTask = AgentTaskType.CustomerGoShelf;
        FnSetDestination(aItem.Centre + Axes.Forward);
    }

    /// <summary>Checked out at the cashier: pays the sold product's price (milk's) for every unit, counts as happy and heads home with its goods.</summary>
    public partial void FnCustomerPay()
    {
        AgentTask = AgentTaskType.CustomerGoHome;
        FnSetDestination(_oringalPos);
        if (payFx != null)
        {
            var fx = payFx.Instantiate(transform.position + Axes.Up, Quaternion.Identity);
            fx.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
        }
        var data = GameData.Instance;
        if (data != null)
        {
            data.FnChangeCoin(data.PriceOf(Products.Sold).Value * _stuffLevel);
            data.winMilk += _stuffLevel;
            data.winHappy += 1;
        }
        SoundManager.Instance?.PlaySfx(SoundManager.SfxType.Cashier);
        Haptic.LightImpact();
    }

    /// <summary>Joins the back of the line again: a new shelf draw at a shelf, the same cashier at a cashier.</summary>
    public void FnReline()
    {
        if (_targetItem != null && _targetItem.Type == Item.ItemType.Shelf)
        {
            _targetItem.FnRemoveMeFromLine(this);
            FnCustomerFindShelf();
        }
        else if (_targetItem != null && _targetItem.Type == Item.ItemType.Cashier)
        {
            _targetItem.FnRemoveMeFromLine(this);
            AgentTask = AgentTaskType.CustomerGoCashier;
            FnSetDestination(_targetItem.Centre + Axes.Forward * 0.5f);
        }
        FnShowTapFx();
    }

    public bool FnIsInLine() => manType == ManType.Customer && _agentTask == AgentTaskType.CustomerInLine;

    public bool IsCustomerCheckout() => manType == ManType.Customer && _agentTask == AgentTaskType.CustomerGoCashier;

    /// <summary>The customer's frame step in the open store; every sub-step sees the task as the one before left it.</summary>
    private partial void FnCustomerBehaviour()
    {
        if (manType != ManType.Customer) return;
        if (_agentTask != AgentTaskType.CustomerGoHome)
        {
            FnCountCustomerWaitTime();
            if (_agentTask == AgentTaskType.Null) FnCustomerFindShelf();
            if (_agentTask == AgentTaskType.CustomerGoCashier && FnArrived()) FnUpdateLinePos();
            if (_agentTask == AgentTaskType.CustomerGoShelf && FnArrived())
            {
                if (GameData.Instance != null && GameData.Instance.FnFeelPricy(Products.Sold.Type))
                {
                    _sadPricy = true;
                    FnSadCustomer();
                }
                else
                {
                    FnUpdateLinePos();
                }
            }
            if (_agentTask != AgentTaskType.CustomerGoHome) return;
        }
        if (FnArrived()) gameObject.Destroy();
    }

    /// <summary>A random shelf, stocked if any is; without any shelf the customer stays as it is and tries again.</summary>
    private void FnCustomerFindShelf()
    {
        _targetItem = Item.FnCustomerGetRandomShelf();
        if (_targetItem == null) return;
        AgentTask = AgentTaskType.CustomerGoShelf;
        FnSetDestination(_targetItem.Centre + Axes.Forward);
    }

    /// <summary>Patience counts from the door until the customer pays; the limit wavers by up to a thousand frames.</summary>
    private void FnCountCustomerWaitTime()
    {
        if (!_enterDoor || manType != ManType.Customer || _agentTask == AgentTaskType.CustomerGoHome) return;
        _customerWaitTime++;
        if (_customerWaitTime < CustomerWaitTimeTotal + Rng.Range(0, CustomerWaitTimeSpread)) return;
        _sadTime = true;
        FnSadCustomer();
    }

    /// <summary>Gives up: the goods are lost, the line moves up, and the customer walks home slowly and is booked as sad.</summary>
    private void FnSadCustomer()
    {
        _sadCustomer = true;
        FnCleanStuff(true);
        _targetItem?.FnRemoveMeFromLine(this);
        _customerWaitTime = 0;
        AgentTask = AgentTaskType.CustomerGoHome;
        FnSetDestination(_oringalPos);
        if (_agent != null) _agent.speed = SadSpeed;
        var data = GameData.Instance;
        if (data == null) return;
        data.winSad += 1;
        data.dayStats.FnCountSad(_sadPricy ? DayStats.SadReason.Price : _sadTime ? DayStats.SadReason.Time : DayStats.SadReason.Line);
        data.FnSatisUpdate();
    }

    /// <summary>The face a customer leaves with: paid and happy, or the reason it gave up.</summary>
    private partial void FnSetGoHomeBubble()
    {
        if (bubble == null) return;
        if (!_sadCustomer) bubble.FnSetBubble(Bubble.BubbleType.Happy);
        else if (_sadPricy) bubble.FnSetBubble(Bubble.BubbleType.Pricy);
        else if (_sadTime) bubble.FnSetBubble(Bubble.BubbleType.Time);
        else if (_sadLineNo) bubble.FnSetBubble(Bubble.BubbleType.LineNo);
    }
}
