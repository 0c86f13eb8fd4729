using System.Numerics;
using Shopfloor.Tests.Window;

namespace Shopfloor.Tests.Rendering;

/// <summary>
/// The window keeps the standing store as a picture and copies it into each frame while nothing
/// it shows changes. After every change a player makes (an item bought, moved or merged, goods put
/// on or taken off a shelf, the view zoomed, the store opened under another light) the window must
/// show what drawing the store straight shows, at once and once the change has settled.
/// </summary>
public class SettledPictureTests
{
    // A change shows in at least this many pixels that lie in 3 × 3 patches of change.
    private const int Visible = 40;

    // Frames after which everything a change moved has settled back into the picture and a zoom has ended.
    private const int Settled = (int)(CameraCon.ZoomSeconds * 60) + 3 * Platform.Raylib.WorldBatches.StillFramesToSettle;

    [SkippableFact]
    public void In_construction_the_window_follows_what_is_bought_moved_merged_and_zoomed()
    {
        InConstruction(w =>
        {
            var shot = Check(w, "the floor as the day began", null);

            Item? bought = null;
            shot = Check(w, "a shelf bought", shot, () =>
            {
                var before = Item.ItemList!.ToHashSet();
                Assert.True(Slot.FnSpawnItemRandomly(Item.ItemType.Shelf), "no cell for a shelf");
                return () =>
                {
                    bought = Item.ItemList!.Single(i => !before.Contains(i));
                    return Top(bought);
                };
            });

            shot = Check(w, "the shelf dragged to a free cell", shot, () =>
            {
                var to = Slot.Slots!.Cast<Slot?>().First(s => s != null && bought!.FnDropOutcome(s) == Item.DropOutcome.Place
                    && Vector3.Distance(s.transform.position, bought.transform.position) > 3f)!;
                Drag(w, bought!, to);
                Assert.Same(bought, to.Item);
                return () => Top(bought!);
            });

            shot = Check(w, "a second shelf dragged onto the first and merged", shot, () =>
            {
                var before = Item.ItemList!.ToHashSet();
                Assert.True(Slot.FnSpawnItemRandomly(Item.ItemType.Shelf), "no cell for a second shelf");
                w.Frames(2 * Settled);
                var second = Item.ItemList!.Single(i => !before.Contains(i));
                var target = Slot.Slots!.Cast<Slot?>().Single(s => s?.Item == bought)!;
                Drag(w, second, target, () => SameBothWays(w, "a second shelf held over the first"));
                Assert.Equal(2, bought!.ItemLevel);
                Assert.DoesNotContain(second, Item.ItemList!);
                return () => Top(bought);
            });

            shot = Check(w, "the view zoomed out a notch", shot, () =>
            {
                w.Wheel(-1f);
                return null;
            });

            // Only the light: nothing that stands changes with it.
            Check(w, "the light turned warmer", shot, () =>
            {
                Platform.Rendering.RenderSettings.ambientLight = new Platform.Core.Color(0.8f, 0.6f, 0.4f);
                return null;
            });
        });
    }

    [SkippableFact]
    public void In_the_open_store_the_window_follows_the_light_and_the_goods_on_a_shelf()
    {
        InConstruction(w =>
        {
            var shot = Check(w, "the floor in construction", null);

            shot = Check(w, "the store opened, under the day's light", shot, () =>
            {
                Game.Instance!.FnStatePlay();
                return null;
            });

            var shelf = Item.ItemList!.First(i => i.Type == Item.ItemType.Shelf && i.ItemLevel >= 2);
            while (shelf.FnRemoveStock()) { }
            w.Frames(Settled);
            shot = Check(w, "the shelf as it stands", null);

            shot = Check(w, "two units put on the shelf", shot, () =>
            {
                Assert.True(shelf.FnAddStock() && shelf.FnAddStock(), "the shelf took no goods");
                return () => Top(shelf);
            });
            Check(w, "a unit taken off the shelf", shot, () =>
            {
                Assert.True(shelf.FnRemoveStock());
                return () => Top(shelf);
            });
        });
    }

    [SkippableFact]
    public void Where_the_driver_will_not_copy_the_picture_the_store_is_drawn_straight()
    {
        InConstruction(refuseCopy: true, script: w =>
        {
            var (window, straight) = w.BothWays();
            Assert.False(window.FromPicture);
            int differing = window.CountDifferingPatches(straight);
            Assert.True(differing == 0, $"{differing} pixels of the window differ from the store drawn straight");
        });
    }

    /// <summary>
    /// Opens the window on a day that begins in construction and runs <paramref name="script"/> a
    /// second after it began; with <paramref name="refuseCopy"/>, as a driver that will not copy the picture.
    /// </summary>
    private static void InConstruction(Action<LiveWindow> script, bool refuseCopy = false)
    {
        Skip.IfNot(ShopfloorProcess.HasDisplay(), "no display (set DISPLAY or run under Xvfb)");
        LiveWindow.Run(w =>
        {
            if (refuseCopy) w.RefuseCopy();
            w.FramesUntil(() => Game.Instance is { state: Game.State.Construction }, 600, "the day began in construction");
            w.Frames(60);
            script(w);
        });
    }

    /// <summary>The screen point over the middle of an item's top.</summary>
    private static Vector2 Top(Item item) => LiveWindow.ToScreen(item.Centre with { Y = item.Top });

    /// <summary>
    /// Makes a change (when given) and checks the window against drawing the store straight, on the
    /// frame after the change and once it has settled. The change returns, when it has one, where on
    /// the screen it shows; the settled frame must differ from <paramref name="before"/> there (or
    /// anywhere), so the change is one the window has to follow. Returns the settled frame.
    /// </summary>
    private static Shot Check(LiveWindow w, string change, Shot? before, Func<Func<Vector2>?>? make = null)
    {
        var where = make?.Invoke();
        w.Frames();
        SameBothWays(w, $"{change}, the frame after");
        w.Frames(Settled);
        var settled = SameBothWays(w, $"{change}, settled");
        if (before != null)
        {
            int changed = where is { } at ? settled.CountDifferingPatches(before, at(), 60) : settled.CountDifferingPatches(before);
            Assert.True(changed >= Visible, $"{change}: the window hardly changed ({changed} pixels), so it shows nothing to follow");
        }
        return settled;
    }

    private static Shot SameBothWays(LiveWindow w, string when)
    {
        var (window, straight) = w.BothWays();
        Assert.True(window.FromPicture, $"{when}: the window did not take the standing store from its picture");
        Assert.False(straight.FromPicture);
        int stale = window.CountDifferingPatches(straight);
        if (stale > 0 && Environment.GetEnvironmentVariable("SHOPFLOOR_SHOTS") is { Length: > 0 } folder)
        {
            var name = new string(when.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
            window.SavePpm(Path.Combine(folder, name + "-window.ppm"));
            straight.SavePpm(Path.Combine(folder, name + "-straight.ppm"));
        }
        Assert.True(stale == 0, $"{when}: {stale} pixels of the window differ from the store drawn straight");
        return window;
    }

    /// <summary>
    /// Presses on an item, carries it over a few frames to the middle of a cell and lets go there;
    /// with <paramref name="held"/>, holds it there for a while first and calls it before letting go.
    /// </summary>
    private static void Drag(LiveWindow w, Item item, Slot to, Action? held = null)
    {
        var from = Top(item);
        var target = LiveWindow.ToScreen(to.transform.position + Item.CellCentreOffset);
        w.Press(from);
        w.Frames();
        for (int i = 1; i <= 4; i++)
        {
            w.Move(Vector2.Lerp(from, target, i / 4f));
            w.Frames();
        }
        if (held != null)
        {
            // Held there long enough for the signs that lit up to settle into the picture.
            for (int i = 0; i < Settled; i++)
            {
                w.Move(target);
                w.Frames();
            }
            held();
            Assert.Equal(Game.State.Dragging, Game.Instance!.state);
        }
        w.Release(target);
        w.Frames();
    }
}
