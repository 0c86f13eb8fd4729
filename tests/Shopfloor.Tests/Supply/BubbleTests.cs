/*
 * Drives a person's bubble through FnSetBubble and FnSetWaitProgress, then checks which child
 * objects are active, what the count and price texts hold and how the wait dial is painted. Every
 * test starts its own host before Person builds a bubble in it. Shown then reads the active
 * pictures back through the Pictures table, and Dial reaches the material that keeps the dial's
 * arc. Active flags can be read right after a call, while painted icons and the place in a line
 * are checked only after the host has stepped.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Boot;
using Kind = Shopfloor.Bubble.BubbleType;

namespace Shopfloor.Tests.Supply;

public class BubbleTests
{
    /// <summary>
    /// The values are functions because each test builds a fresh bubble, so the picture has to be
    /// looked up on the bubble at hand. Null has no entry, as no picture belongs to it. Shown sees
    /// only what is listed here: a kind left out could stay visible without any test noticing.
    /// </summary>
    private static readonly Dictionary<Kind, Func<Bubble, GameObject?>> Pictures = new()
    {
        [Kind.Cashier] = b => b.bubbleCashier,
        [Kind.Milk] = b => b.bubbleMilk,
        [Kind.Storage] = b => b.bubbleStorage,
        [Kind.Trash] = b => b.bubbleTrash,
        [Kind.Idle] = b => b.bubbleIdle,
        [Kind.Wait] = b => b.bubbleWait,
        [Kind.Happy] = b => b.bubbleHappy,
        [Kind.Sad] = b => b.bubbleSad,
        [Kind.Pricy] = b => b.bubblePricy,
        [Kind.LineNo] = b => b.bubbleLineNo,
        [Kind.Time] = b => b.bubbleTime,
        [Kind.Shelf] = b => b.bubbleShelf,
    };

    /// <summary>A person of the given level carrying a bubble built the way the store builds one.</summary>
    private static Bubble Person(int level, Man.ManType type = Man.ManType.Customer)
    {
        // Type and level are set before the bubble is built on the person. The level is not fixed
        // by that: a later change to StuffLevel shows up the next time the goods are drawn.
        var person = new GameObject("Person");
        var man = person.AddComponent<Man>();
        man.manType = type;
        man.StuffLevel = level;
        return BubbleTemplate.Build(person.transform, man);
    }

    /// <summary>
    /// Reads activeSelf, each picture's own flag, so a picture can be listed even while the bubble
    /// above it is inactive. The tests expect at most one entry, so the order of the dictionary
    /// does not matter.
    /// </summary>
    private static List<Kind> Shown(Bubble bubble) =>
        Pictures.Where(p => p.Value(bubble)!.activeSelf).Select(p => p.Key).ToList();

    private static Material Dial(Bubble bubble) => bubble.bubbleWait!.GetComponent<SpriteRenderer>()!.material!;

    /// <summary>
    /// Happy is left out because its picture appears only after a second; it has its own test
    /// below.
    /// </summary>
    [Theory]
    [InlineData(Kind.Cashier, true)]
    [InlineData(Kind.Milk, true)]
    [InlineData(Kind.Storage, true)]
    [InlineData(Kind.Trash, true)]
    [InlineData(Kind.Idle, true)]
    [InlineData(Kind.Wait, true)]
    [InlineData(Kind.Shelf, true)]
    [InlineData(Kind.Sad, false)]
    [InlineData(Kind.Pricy, false)]
    [InlineData(Kind.LineNo, false)]
    [InlineData(Kind.Time, false)]
    public void Each_kind_shows_its_own_picture_alone_on_the_outline_or_without_it(Kind kind, bool outline)
    {
        using var host = GameHost.StartInMain();
        // Level 1 keeps the count hidden even for Milk, which the last assertion relies on. The
        // first kind must differ from the one under test, since a repeated request is ignored;
        // hence Shelf is reached from Cashier and the others from Shelf.
        var bubble = Person(1);
        // Coming from another kind proves the pictures before are hidden again.
        bubble.FnSetBubble(kind == Kind.Shelf ? Kind.Cashier : Kind.Shelf);

        bubble.FnSetBubble(kind);

        Assert.True(bubble.gameObject.activeSelf);
        Assert.Equal(outline, bubble.bubbleBase!.activeSelf);
        Assert.Equal([kind], Shown(bubble));
        Assert.False(bubble.txtLevel!.gameObject.activeSelf);
    }

    /// <summary>
    /// A null count stands for a hidden text object, as with level 1. The Staff row shows that the
    /// same rule holds for the other type of person.
    /// </summary>
    [Theory]
    [InlineData(Man.ManType.Customer, 1, null)]
    [InlineData(Man.ManType.Customer, 2, "2")]
    [InlineData(Man.ManType.Customer, 3, "3")]
    [InlineData(Man.ManType.Staff, 6, "6")]
    public void The_goods_show_the_count_from_two_on(Man.ManType type, int level, string? count)
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(level, type);

        bubble.FnSetBubble(Kind.Milk);

        Assert.Equal([Kind.Milk], Shown(bubble));
        Assert.Equal(count != null, bubble.txtLevel!.gameObject.activeSelf);
        // The text is compared only when it is visible; for level 1 its content is left open.
        if (count != null) Assert.Equal(count, bubble.txtLevel.text);
    }

    // The count is drawn as a picture of the number its text holds, also once the text changes.
    [Fact]
    public void The_count_shows_a_picture_of_the_number_its_text_holds()
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(3);
        var picture = bubble.txtLevel!.GetComponent<SpriteRenderer>()!;

        bubble.FnSetBubble(Kind.Milk);
        // Setting the kind changes the text, and the icon is compared only after a frame has
        // passed.
        host.Step();
        Assert.Same(GameIcons.Count(3), picture.icon);

        bubble.man!.StuffLevel = 5;
        // The detour through Cashier is needed: asking for Milk while Milk is shown does not
        // redraw, so the text would stay at 3.
        bubble.FnSetBubble(Kind.Cashier);
        bubble.FnSetBubble(Kind.Milk);
        host.Step();
        Assert.Same(GameIcons.Count(5), picture.icon);
    }

    // Places in a line stand a unit apart: every second one floats its bubble higher, and all
    // shrink a little, following the person along the line; out of it the bubble is as built.
    [Fact]
    public void A_bubble_in_a_line_stands_apart_from_its_neighbours_and_goes_back_on_leaving()
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(1);
        bubble.FnSetBubble(Kind.Milk);
        var man = bubble.man!;
        var place = bubble.transform;
        var built = place.localPosition;
        // X runs through 0.25, 1.25 and 2.25, three neighbouring places. The first and third are
        // lifted by LineLift, the second stays at the built height, and the scale is LineScale
        // throughout.
        man.transform.position = new System.Numerics.Vector3(0.25f, 0f, 3f);

        man.AgentTask = Man.AgentTaskType.CustomerInLine;
        host.Step();
        Assert.Equal(built.Y + BubbleSpacing.LineLift, place.localPosition.Y, 4);
        Assert.Equal(BubbleSpacing.LineScale, place.localScale.X);

        man.transform.position = new System.Numerics.Vector3(1.25f, 0f, 3f);
        host.Step();
        Assert.Equal(built, place.localPosition);
        Assert.Equal(BubbleSpacing.LineScale, place.localScale.Y);

        man.transform.position = new System.Numerics.Vector3(2.25f, 0f, 3f);
        host.Step();
        Assert.Equal(built.Y + BubbleSpacing.LineLift, place.localPosition.Y, 4);

        // The person still stands at 2.25, a lifted place, so it is the changed task and not the
        // position that brings the bubble back to its built height and full size.
        man.AgentTask = Man.AgentTaskType.CustomerGoHome;
        host.Step();
        Assert.Equal(built, place.localPosition);
        Assert.Equal(System.Numerics.Vector3.One, place.localScale);
    }

    [Fact]
    public void Null_leaves_a_fresh_bubble_as_built_and_hides_one_that_showed_something()
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(2);
        // The children's flags are recorded before the first call, so the test can tell that Null
        // on a fresh bubble touches neither the bubble nor anything below it.
        var children = Enumerable.Range(0, bubble.transform.childCount).Select(i => bubble.transform.GetChild(i).gameObject).ToList();
        var built = children.Select(c => c.activeSelf).ToList();
        Assert.False(bubble.gameObject.activeSelf);

        bubble.FnSetBubble(Kind.Null);
        Assert.False(bubble.gameObject.activeSelf);
        Assert.Equal(built, children.Select(c => c.activeSelf));

        bubble.FnSetBubble(Kind.Cashier);
        Assert.True(bubble.gameObject.activeSelf);
        bubble.FnSetBubble(Kind.Null);
        Assert.False(bubble.gameObject.activeSelf);
    }

    [Fact]
    public void Asking_again_for_the_kind_shown_does_not_redraw_it()
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(1);
        bubble.FnSetBubble(Kind.Trash);
        // Switching the picture off by hand leaves a mark: a redraw would switch it on again, so
        // an empty Shown proves that the second request did nothing. Idle afterwards shows that a
        // different kind still draws.
        bubble.bubbleTrash!.SetActive(false);

        bubble.FnSetBubble(Kind.Trash);
        Assert.Empty(Shown(bubble));

        bubble.FnSetBubble(Kind.Idle);
        Assert.Equal([Kind.Idle], Shown(bubble));
    }

    /// <summary>
    /// The arc is 360 minus the progress, with the progress held between 0 and 360: 90 gives 270,
    /// -5 counts as 0 and gives 360, and 400 counts as 360 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, 360f)]
    [InlineData(0f, 360f)]
    [InlineData(90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(400f, 0f)]
    public void The_wait_progress_is_kept_as_the_arc_still_to_go(float degrees, float arc)
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(1);

        // No kind has been set yet, so the arc is stored even while the bubble is hidden.
        bubble.FnSetWaitProgress(degrees);

        Assert.Equal(arc, Dial(bubble).GetFloat("_Arc2"));
    }

    [Fact]
    public void The_wait_dial_fills_clockwise_from_the_top_as_its_arc_runs_down()
    {
        using var host = GameHost.StartInMain();
        var bubble = Person(1);
        var sprite = bubble.bubbleWait!.GetComponent<SpriteRenderer>()!;
        bubble.FnSetBubble(Kind.Wait);
        bubble.FnSetWaitProgress(0f);
        host.Step(2);
        // Samples halfway out on the dial: top right, bottom right, top left (icon rows run downwards).
        Color At(int x, int y) => new IconPainter(sprite.icon!).GetPixel(x, y);
        (int X, int Y) topRight = (85, 43), bottomRight = (85, 85), topLeft = (43, 43);
        // The samples mirror each other around 64, which puts them at 45, 135 and 315 degrees
        // clockwise from the top. At progress 0 even the first is still track.
        Assert.Equal(Palette.DialTrack, At(topRight.X, topRight.Y));

        bubble.FnSetWaitProgress(90f);
        host.Step();
        Assert.Equal(Palette.DialFill, At(topRight.X, topRight.Y));
        Assert.Equal(Palette.DialTrack, At(bottomRight.X, bottomRight.Y));
        // Kept by reference, so that the check at 91 degrees proves the very same icon object is
        // still in use, not just an equal one.
        var quarter = sprite.icon;

        // A change too small to see keeps the picture.
        bubble.FnSetWaitProgress(91f);
        host.Step();
        Assert.Same(quarter, sprite.icon);

        // 300 degrees has passed the sample at 135 but not the one at 315, which fills only with
        // the full turn.
        bubble.FnSetWaitProgress(300f);
        host.Step();
        Assert.Equal(Palette.DialFill, At(bottomRight.X, bottomRight.Y));
        Assert.Equal(Palette.DialTrack, At(topLeft.X, topLeft.Y));

        bubble.FnSetWaitProgress(360f);
        host.Step();
        Assert.Equal(Palette.DialFill, At(topLeft.X, topLeft.Y));
    }

    [Fact]
    public void A_turning_dial_allocates_nothing_once_its_pictures_are_painted()
    {
        using var host = new HeadlessHost();
        var bubble = Person(1);
        bubble.FnSetBubble(Kind.Wait);
        void Checkout()
        {
            // A level-6 counter's 40-frame checkout, the fastest the dial ever turns.
            for (int frame = 0; frame <= 40; frame++)
            {
                // Progress grows by 9 degrees a frame: frame 10 gives 90 and frame 40 gives 360.
                bubble.FnSetWaitProgress(frame / 40f * 360f);
                host.Step();
            }
        }
        // The first run paints the pictures, so the measured second run can only reuse them.
        // Without it the painting would count as allocation.
        Checkout();
        var full = bubble.bubbleWait!.GetComponent<SpriteRenderer>()!.icon;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Checkout();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(GameIcons.WaitDial(GameIcons.WaitDialSteps), full);
    }

    /// <summary>
    /// The price is level times milk price: 2 × 30 = 60 and 3 × 45 = 135.
    /// </summary>
    [Theory]
    [InlineData(2, 30, "$60")]
    [InlineData(3, 45, "$135")]
    public void Happy_drops_the_outline_raises_the_price_paid_and_smiles_after_a_second(int level, int milkPrice, string text)
    {
        using var host = GameHost.StartInMain();
        GameData.Instance!.MilkPrice = milkPrice;
        var bubble = Person(level);
        bubble.FnSetBubble(Kind.Cashier);
        var money = bubble.money!;
        float startY = money.transform.localPosition.Y;

        bubble.FnSetBubble(Kind.Happy);
        // The price is the one at the moment of paying.
        GameData.Instance.MilkPrice = milkPrice + 5;

        Assert.False(bubble.bubbleBase!.activeSelf);
        Assert.Empty(Shown(bubble));
        Assert.True(money.gameObject.activeSelf);
        Assert.Equal(text, money.txtPrice!.text);

        // The money rises 2 units in 48 frames, 0.8 seconds at 60 frames a second. After 47 it is
        // still visible and almost at the top; the next frame hides it at the full height.
        host.Step(47);
        Assert.True(money.gameObject.activeSelf);
        Assert.True(money.transform.localPosition.Y > startY + 1.9f);
        host.Step();
        Assert.False(money.gameObject.activeSelf);
        Assert.Equal(startY + 2f, money.transform.localPosition.Y, 4);

        // 47 + 1 + 11 makes 59 frames, one short of a second, so nothing is shown yet. The 60th
        // brings the smile.
        host.Step(11);
        Assert.Empty(Shown(bubble));
        host.Step();
        Assert.Equal([Kind.Happy], Shown(bubble));
        Assert.False(bubble.bubbleBase.activeSelf);
    }
}
