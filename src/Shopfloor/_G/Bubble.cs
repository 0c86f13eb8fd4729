using System.Globalization;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// The thought bubble over a person's head: one picture at a time for what the person wants, is
/// doing or feels, on the bubble's outline or, for the feelings of a leaving customer, on its own.
/// </summary>
public sealed class Bubble : Component
{
    public enum BubbleType
    {
        Null = 0,
        Cashier = 1,
        Milk = 2,
        Storage = 3,
        Trash = 4,
        Idle = 5,
        Wait = 6,
        Happy = 7,
        Sad = 8,
        Pricy = 9,
        LineNo = 10,
        Time = 11,
        Shelf = 12,
    }

    /// <summary>The wait dial's material property: degrees still to go, 360 at the start of a checkout and 0 at its end.</summary>
    public const string ArcProperty = "_Arc2";

    /// <summary>Seconds between paying and the happy face.</summary>
    public const float HappyDelay = 1f;

    public GameObject? bubbleCashier;
    public GameObject? bubbleMilk;
    public GameObject? bubbleStorage;
    public GameObject? bubbleTrash;
    public GameObject? bubbleIdle;
    public GameObject? bubbleWait;
    public GameObject? bubbleHappy;
    public GameObject? bubbleSad;
    public GameObject? bubblePricy;
    public GameObject? bubbleLineNo;
    public GameObject? bubbleTime;
    public GameObject? bubbleBase;
    public GameObject? bubbleShelf;
    public TextMesh? txtLevel;
    public Man? man;
    private BubbleType _bubbleType = BubbleType.Null;
    public BubbleMoney? money;

    // Made with the bubble, so a payment schedules the happy face without allocating.
    private readonly Action _showHappy;

    public Bubble() => _showHappy = () => bubbleHappy?.SetActive(true);

    /// <summary>Shows <paramref name="aType"/>; asking again for the kind already shown changes nothing.</summary>
    public void FnSetBubble(BubbleType aType)
    {
        if (aType == _bubbleType || gameObject.IsDestroyed) return;
        _bubbleType = aType;

        gameObject.SetActive(true);
        bubbleBase?.SetActive(true);
        txtLevel?.gameObject.SetActive(false);
        bubbleCashier?.SetActive(false);
        bubbleMilk?.SetActive(false);
        bubbleStorage?.SetActive(false);
        bubbleTrash?.SetActive(false);
        bubbleIdle?.SetActive(false);
        bubbleWait?.SetActive(false);
        bubbleHappy?.SetActive(false);
        bubbleSad?.SetActive(false);
        bubblePricy?.SetActive(false);
        bubbleShelf?.SetActive(false);
        bubbleLineNo?.SetActive(false);
        bubbleTime?.SetActive(false);

        switch (aType)
        {
            case BubbleType.Cashier: bubbleCashier?.SetActive(true); break;
            case BubbleType.Milk: ShowGoods(); break;
            case BubbleType.Storage: bubbleStorage?.SetActive(true); break;
            case BubbleType.Trash: bubbleTrash?.SetActive(true); break;
            case BubbleType.Idle: bubbleIdle?.SetActive(true); break;
            case BubbleType.Wait: bubbleWait?.SetActive(true); break;
            case BubbleType.Happy:
                bubbleBase?.SetActive(false);
                FnShowPrice();
                break;
            case BubbleType.Sad: Feeling(bubbleSad); break;
            case BubbleType.Pricy: Feeling(bubblePricy); break;
            case BubbleType.LineNo: Feeling(bubbleLineNo); break;
            case BubbleType.Time: Feeling(bubbleTime); break;
            case BubbleType.Shelf: bubbleShelf?.SetActive(true); break;
            default: gameObject.SetActive(false); break;
        }
    }

    /// <summary>Fills the wait dial: 0 degrees at the start of a checkout, 360 at its end.</summary>
    public void FnSetWaitProgress(float aDegree)
    {
        var material = bubbleWait?.GetComponent<SpriteRenderer>()?.material;
        material?.SetFloat(ArcProperty, 360f - Math.Clamp(aDegree, 0f, 360f));
    }

    /// <summary>The amount the customer pays rises over its head, and the happy face follows.</summary>
    public void FnShowPrice()
    {
        if (man != null && money != null && GameData.Instance != null)
            money.FnShow(man.StuffLevel * GameData.Instance.PriceOf(Products.Sold).Value);
        Tweens.Schedule(HappyDelay, _showHappy, gameObject);
    }

    /// <summary>The goods wanted, with the count beside them when it is two or more.</summary>
    private void ShowGoods()
    {
        bubbleMilk?.SetActive(true);
        if (man == null || txtLevel == null || man.StuffLevel < 2) return;
        txtLevel.text = man.StuffLevel.ToString(CultureInfo.InvariantCulture);
        txtLevel.gameObject.SetActive(true);
    }

    /// <summary>A leaving customer's feeling stands alone, without the outline.</summary>
    private void Feeling(GameObject? picture)
    {
        bubbleBase?.SetActive(false);
        picture?.SetActive(true);
    }
}
