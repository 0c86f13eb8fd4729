using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The player's panels over the store, and the tap boxes in it. Each panel is a parent whose
/// direct children are its content, all hidden when built; the state-bound components go on the
/// parent and show the children in the panel's states:
/// <list type="bullet">
/// <item><see cref="StartPanel"/>: <see cref="StartStates"/> (Start) — open the store, move.</item>
/// <item><see cref="PlayPanel"/>: <see cref="PlayStates"/> (Play) — room for the promote and delivery buttons; the closing-time object.</item>
/// <item><see cref="ConstructionPanel"/>: <see cref="ConstructionStates"/> (Construction, Dragging), held back while the merge tutorial is pending — done; prices, from day <see cref="PricesFromDay"/> through <see cref="PricesByDay"/>; room for the purchase buttons.</item>
/// <item><see cref="PricesPanel"/>: <see cref="PricesStates"/> (Category) — a price tag for each of <see cref="Products.All"/>; close.</item>
/// <item><see cref="ResultsPanel"/>: <see cref="ResultsStates"/> (Win) — the day's results, which are written when first shown; next day.</item>
/// </list>
/// </summary>
internal sealed record PlayerPanels(
    GameObject StartPanel,
    GameObject PlayPanel,
    GameObject ConstructionPanel,
    GameObject PricesPanel,
    GameObject ResultsPanel,
    GameObject ClosingTime,
    GameObject PricesByDay,
    UiHintNoStorage HintNoStorage,
    Boxes Boxes)
{
    public static readonly Game.State[] StartStates = [Game.State.Start];
    public static readonly Game.State[] PlayStates = [Game.State.Play];
    public static readonly Game.State[] ConstructionStates = [Game.State.Construction, Game.State.Dragging];
    public static readonly Game.State[] PricesStates = [Game.State.Category];
    public static readonly Game.State[] ResultsStates = [Game.State.Win];

    /// <summary>The first day on which prices can be changed: the holder <see cref="PricesByDay"/> shows its one child from then on.</summary>
    public const int PricesFromDay = 2;

    /// <summary>Where the tap boxes stand: on the pavement left of the door, clear of the floor cells and the customers' way in.</summary>
    public static readonly Vector3 BoxesPosition = new(-6f, 0f, 11.4f);

    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public static PlayerPanels Build(Transform canvas, Transform store)
    {
        var hint = BuildHint(canvas);

        var start = Panel(UiNames.StartPanel, canvas);
        Button(UiNames.BtnMove, start, "Move", GameIcons.Move, Palette.ButtonMove, Bottom, new Vector2(-275f, 50f), new Vector2(360f, 150f))
            .gameObject.AddComponent<UiBtnMove>();
        Button(UiNames.BtnOpen, start, "Open store", GameIcons.Store, Palette.ButtonGo, Bottom, new Vector2(185f, 50f), new Vector2(520f, 150f))
            .gameObject.AddComponent<UiBtnOpen>();

        var play = Panel(UiNames.PlayPanel, canvas);
        // One level down, so that showing the play panel's children leaves the closing time hidden until it is due.
        var closingSpot = new GameObject("ClosingSpot", play);
        closingSpot.AddComponent<UiRect>().Stretch();
        var closingTime = ClosingBanner.Build(closingSpot.transform);
        BuyButton(UiNames.BtnPromote, play, "Promote", GameIcons.Star, UiBtnAdd.AddType.Promote, new Vector2(-265f, 50f), new Vector2(500f, 150f));
        BuyButton(UiNames.BtnDelivery, play, "Delivery", GameIcons.Storage, UiBtnAdd.AddType.Storage, new Vector2(265f, 50f), new Vector2(500f, 150f));

        var construction = Panel(UiNames.ConstructionPanel, canvas);
        var pricesByDay = new GameObject("PricesByDay", construction);
        pricesByDay.AddComponent<UiRect>().Stretch();
        Button(UiNames.BtnPrices, pricesByDay.transform, "Prices", GameIcons.Tag, Palette.ButtonMove, Bottom, new Vector2(-275f, 50f), new Vector2(360f, 150f))
            .gameObject.AddComponent<UiBtnCategoryToggle>().open = true;
        Button(UiNames.BtnMoveDone, construction, "Done", GameIcons.Check, Palette.ButtonGo, Bottom, new Vector2(185f, 50f), new Vector2(520f, 150f))
            .gameObject.AddComponent<UiBtnMoveDone>();
        BuyButton(UiNames.BtnBuyShelf, construction, "Shelf", GameIcons.Shelf, UiBtnAdd.AddType.Shelf, new Vector2(-350f, 230f), new Vector2(330f, 170f));
        BuyButton(UiNames.BtnBuyStaff, construction, "Staff", GameIcons.StaffPerson, UiBtnAdd.AddType.Staff, new Vector2(0f, 230f), new Vector2(330f, 170f));
        BuyButton(UiNames.BtnBuyCashier, construction, "Till", GameIcons.Cashier, UiBtnAdd.AddType.Cashier, new Vector2(350f, 230f), new Vector2(330f, 170f));

        var prices = BuildPrices(canvas);
        var results = BuildResults(canvas);
        var boxes = BuildBoxes(store);

        foreach (var panel in new[] { start, play, construction, prices, results }) HideChildren(panel);
        return new PlayerPanels(start.gameObject, play.gameObject, construction.gameObject, prices.gameObject, results.gameObject,
            closingTime, pricesByDay, hint, boxes);
    }

    /// <summary>A rounded button with an optional icon left of its label.</summary>
    internal static UiButton Button(string name, Transform parent, string label, Icon? icon, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 56f)
    {
        var back = SceneKit.Image(name, parent, color, cornerRadius: 32f);
        back.Rect().Anchor(anchor, position, size);
        float textLeft = 20f;
        if (icon != null)
        {
            float side = size.Y - 56f;
            var image = SceneKit.Image(name + "Icon", back.transform, Color.White);
            image.icon = icon;
            image.Rect().Anchor(Left, new Vector2(28f, 0f), new Vector2(side, side));
            textLeft = 28f + side + 8f;
        }
        SceneKit.Text(name + "Text", back.transform, label, fontSize, Palette.TextLight, bold: true).Rect().Stretch(textLeft, 0f, 20f, 0f);
        return back.gameObject.AddComponent<UiButton>();
    }

    /// <summary>A purchase button: its picture on the left, the name above the price on the right.</summary>
    private static UiBtnAdd BuyButton(string name, Transform parent, string label, Icon icon, UiBtnAdd.AddType type, Vector2 position, Vector2 size)
    {
        var back = SceneKit.Image(name, parent, Palette.ButtonBuy, cornerRadius: 32f);
        back.Rect().Anchor(Bottom, position, size);
        float side = size.Y - 40f;
        var image = SceneKit.Image(name + "Icon", back.transform, Color.White);
        image.icon = icon;
        image.Rect().Anchor(Left, new Vector2(20f, 0f), new Vector2(side, side));
        float textLeft = 20f + side + 10f;
        var title = SceneKit.Text(name + "Text", back.transform, label, 46f, Palette.TextLight, bold: true);
        title.Rect().Stretch(textLeft, size.Y * 0.5f, 16f, 8f);
        var price = SceneKit.Text(name + "Price", back.transform, "", 50f, Palette.PriceText, bold: true);
        price.Rect().Stretch(textLeft, 8f, 16f, size.Y * 0.5f);
        back.gameObject.AddComponent<UiButton>();
        var add = back.gameObject.AddComponent<UiBtnAdd>();
        add.addType = type;
        add.txtPrice = price;
        Hint(back.transform, () => UiHoverHint.ForPurchase(type), position.X);
        return add;
    }

    /// <summary>
    /// A hover hint above <paramref name="owner"/>, kept on screen: a button left of the middle has it
    /// start at its left edge, one right of it end at its right edge. Without a window nobody sees
    /// it, so nothing looks for the pointer over the button then; the hidden box is there all the same.
    /// </summary>
    private static void Hint(Transform owner, Func<string> text, float x)
    {
        var box = SceneKit.Image(owner.gameObject.name + "Hint", owner, Palette.TipBack, cornerRadius: 20f);
        float side = x < -1f ? 0f : x > 1f ? 1f : 0.5f;
        box.Rect().Anchor(new Vector2(side, 1f), new Vector2(0f, 14f), new Vector2(760f, 160f), new Vector2(side, 0f));
        var label = SceneKit.Text(owner.gameObject.name + "HintText", box.transform, "", 32f, Palette.TextLight);
        label.Rect().Stretch(20f, 10f, 20f, 10f);
        box.gameObject.SetActive(false);
        if (!Engine.Current.IsDrawn) return;
        var hint = owner.gameObject.AddComponent<UiHoverHint>();
        hint.text = text;
        hint.area = owner.gameObject.GetComponent<UiRect>();
        hint.hint = box.gameObject;
        hint.label = label;
    }

    private static Transform Panel(string name, Transform canvas)
    {
        var panel = new GameObject(name, canvas);
        panel.AddComponent<UiRect>().Stretch();
        return panel.transform;
    }

    // Hidden from the start, so nothing in a panel starts before the panel first shows.
    private static void HideChildren(Transform panel)
    {
        for (int i = 0; i < panel.childCount; i++) panel.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>A dimmed screen that keeps presses off the store, with a card in the middle.</summary>
    private static Transform Card(string name, Transform panel, Vector2 size, Vector2 position)
    {
        var dim = SceneKit.Image(name + "Dim", panel, Palette.ScreenDim);
        dim.Rect().Stretch();
        dim.raycastTarget = true;
        var card = SceneKit.Image(name + "Card", panel, Palette.CardBack, cornerRadius: 40f);
        card.Rect().Anchor(Middle, position, size);
        return card.transform;
    }

    private static UiHintNoStorage BuildHint(Transform canvas)
    {
        // The spot stays put; the hint bobs inside it from its rest height of 0.
        var spot = new GameObject("HintNoStorageSpot", canvas);
        spot.AddComponent<UiRect>().Anchor(Top, new Vector2(0f, -170f), new Vector2(900f, 110f));
        var hint = SceneKit.Image("HintNoStorage", spot.transform, Palette.HintBack, cornerRadius: 30f);
        hint.Rect().Stretch();
        var icon = SceneKit.Image("HintIcon", hint.transform, Color.White);
        icon.icon = GameIcons.Box;
        icon.Rect().Anchor(Left, new Vector2(20f, 0f), new Vector2(80f, 80f));
        SceneKit.Text("HintText", hint.transform, "Storage is empty! Order a delivery.", 40f, Palette.TextDark, bold: true)
            .Rect().Stretch(110f, 0f, 20f, 0f);
        return hint.gameObject.AddComponent<UiHintNoStorage>();
    }

    private static Transform BuildPrices(Transform canvas)
    {
        var panel = Panel(UiNames.PricesPanel, canvas);
        // Room for two tags; each further product makes the card one tag taller.
        var card = Card("Prices", panel, new Vector2(920f, 760f + PriceTagPitch * Math.Max(0, Products.All.Count - 2)), new Vector2(0f, -20f));
        SceneKit.Text("PricesTitle", card, "Prices", 64f, Palette.TextLight, bold: true).Rect().Anchor(Top, new Vector2(0f, -30f), new Vector2(800f, 90f));
        for (int i = 0; i < Products.All.Count; i++) PriceTag(card, Products.All[i], -150f - PriceTagPitch * i);
        Button(UiNames.BtnPricesClose, card, "Close", GameIcons.Check, Palette.ButtonMove, Bottom, new Vector2(0f, 40f), new Vector2(400f, 140f))
            .gameObject.AddComponent<UiBtnCategoryToggle>().open = false;
        return panel;
    }

    // Price tags stand this far apart down the prices card.
    private const float PriceTagPitch = 210f;

    private static void PriceTag(Transform card, Product product, float y)
    {
        string name = UiNames.PriceTag(product);
        var row = SceneKit.Image(name, card, Palette.RowBack, cornerRadius: 28f);
        row.Rect().Anchor(Top, new Vector2(0f, y), new Vector2(840f, 190f));
        var picture = SceneKit.Image(name + "Icon", row.transform, Color.White);
        picture.icon = product.Icon();
        picture.Rect().Anchor(Left, new Vector2(20f, 0f), new Vector2(130f, 130f));
        var title = SceneKit.Text(name + "Name", row.transform, product.Label, 54f, Palette.TextLight, bold: true);
        title.alignment = TextAnchor.MiddleLeft;
        title.Rect().Anchor(Left, new Vector2(166f, 0f), new Vector2(220f, 90f));

        var priceCon = new GameObject(name + "PriceCon", row.transform);
        priceCon.AddComponent<UiRect>().Anchor(Right, new Vector2(-24f, 0f), new Vector2(430f, 140f));
        var reduce = Button(UiNames.PriceReduce(product), priceCon.transform, "–", null, Palette.ButtonMove, Left, Vector2.Zero, new Vector2(130f, 130f), 80f);
        var price = SceneKit.Text(name + "Price", priceCon.transform, "$" + Math.Max(product.DefaultPrice, product.UnlockedPrice), 60f, Palette.TextLight, bold: true);
        price.Rect().Anchor(Middle, Vector2.Zero, new Vector2(170f, 100f));
        var add = Button(UiNames.PriceAdd(product), priceCon.transform, "+", null, Palette.ButtonMove, Right, Vector2.Zero, new Vector2(130f, 130f), 80f);

        var unlock = Button(UiNames.PriceUnlock(product), row.transform, "???", GameIcons.Lock, Palette.ButtonGo, Right, new Vector2(-24f, 0f), new Vector2(430f, 130f));

        Hint(row.transform, () => UiHoverHint.ForPrice(product), 0f);
        var tag = row.gameObject.AddComponent<PriceTagItem>();
        tag.priceTagType = product.Type;
        tag.unlocked = !product.Lockable;
        tag.unlockPrice = product.UnlockCost;
        tag.txtPrice = price;
        tag.btnAddPrice = add;
        tag.btnReducePrice = reduce;
        tag.priceCon = priceCon;
        tag.btnUnlock = unlock;
        tag.txtUnlockPrice = unlock.gameObject.GetComponentInChildren<UiText>();
    }

    private static Transform BuildResults(Transform canvas)
    {
        var panel = Panel(UiNames.ResultsPanel, canvas);
        var card = Card("Results", panel, new Vector2(940f, 1150f), new Vector2(0f, -55f));
        var day = SceneKit.Text("ResultsDay", card, "DAY 1", 66f, Palette.TextLight, bold: true);
        day.Rect().Anchor(Top, new Vector2(0f, -26f), new Vector2(800f, 84f));
        card.gameObject.AddComponent<UiDay>().txtDay = day;
        SceneKit.Text("ResultsTitle", card, "Today's results", 42f, Palette.TextDim).Rect().Anchor(Top, new Vector2(0f, -110f), new Vector2(800f, 56f));

        ScoreLine(card, UiWinScore.WinType.Milk, Products.Sold.SoldLabel, Products.Sold.Icon(), -180f);
        ScoreLine(card, UiWinScore.WinType.Trash, "Thrown away", GameIcons.Trash, -284f);
        ScoreLine(card, UiWinScore.WinType.Happy, "Happy customers", GameIcons.Smile, -388f);
        ScoreLine(card, UiWinScore.WinType.Sad, "Sad customers", GameIcons.Frown, -492f);
        var reasons = SceneKit.Text("SadReasons", card, "", 30f, Palette.TextDim);
        reasons.Rect().Anchor(Top, new Vector2(0f, -570f), new Vector2(840f, 66f));
        card.gameObject.AddComponent<UiSadReasons>().txt = reasons;
        ScoreLine(card, UiWinScore.WinType.Profit, "Profit", GameIcons.Profit, -660f);
        ScoreLine(card, UiWinScore.WinType.Satis, "Satisfaction", GameIcons.Star, -764f);

        var perfect = SceneKit.Text("PerfectDay", card, "Perfect day! Customers will buy more.", 44f, Palette.TextLight, bold: true);
        perfect.Rect().Anchor(Top, new Vector2(0f, -868f), new Vector2(860f, 64f));
        perfect.gameObject.AddComponent<Satisfaction>().txt = perfect;

        Button(UiNames.BtnNewDay, card, "Next day", GameIcons.Sun, Palette.ButtonGo, Bottom, new Vector2(150f, 40f), new Vector2(500f, 140f))
            .gameObject.AddComponent<UiBtnNewDay>();
        Button(UiNames.BtnHistory, card, "History", GameIcons.Profit, Palette.ButtonMove, Bottom, new Vector2(-275f, 40f), new Vector2(310f, 140f), 48f)
            .gameObject.AddComponent<DayHistory>();
        return panel;
    }

    private static void ScoreLine(Transform card, UiWinScore.WinType type, string label, Icon icon, float y)
    {
        var row = SceneKit.Image("Score" + type, card, Palette.RowBack, cornerRadius: 22f);
        row.Rect().Anchor(Top, new Vector2(0f, y), new Vector2(840f, 92f));
        var picture = SceneKit.Image("Score" + type + "Icon", row.transform, Color.White);
        picture.icon = icon;
        picture.Rect().Anchor(Left, new Vector2(16f, 0f), new Vector2(70f, 70f));
        var name = SceneKit.Text("Score" + type + "Name", row.transform, label, 44f, Palette.TextLight);
        name.alignment = TextAnchor.MiddleLeft;
        name.Rect().Anchor(Left, new Vector2(104f, 0f), new Vector2(440f, 80f));
        var value = SceneKit.Text("Score" + type + "Value", row.transform, "", 48f, Palette.TextLight, bold: true);
        value.alignment = TextAnchor.MiddleRight;
        value.Rect().Anchor(Right, new Vector2(-24f, 0f), new Vector2(280f, 80f));
        var score = row.gameObject.AddComponent<UiWinScore>();
        score.winType = type;
        score.txtScore = value;
    }

    /// <summary>A small stack of cardboard boxes; its one collider covers the whole stack.</summary>
    private static Boxes BuildBoxes(Transform store)
    {
        var stack = new GameObject("Boxes", store);
        stack.transform.localPosition = BoxesPosition;
        var cardboard = new Material("Cardboard", Palette.Cardboard);
        var tape = new Material("CardboardTape", Palette.CardboardTape);
        var box = Meshes.Box(new Vector3(0.9f, 0.7f, 0.9f));
        var strip = Meshes.Box(new Vector3(0.18f, 0.02f, 0.92f));
        Vector3[] places = [new(-0.47f, 0.35f, 0f), new(0.47f, 0.35f, 0.06f), new(0.02f, 1.05f, 0.02f)];
        for (int i = 0; i < places.Length; i++)
        {
            SceneKit.Solid("Box" + i, box, cardboard, places[i], stack.transform);
            SceneKit.Solid("Tape" + i, strip, tape, places[i] + new Vector3(0f, 0.36f, 0f), stack.transform);
        }
        var collider = stack.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.7f, 0f);
        collider.size = new Vector3(1.9f, 1.4f, 1f);
        return stack.AddComponent<Boxes>();
    }
}
