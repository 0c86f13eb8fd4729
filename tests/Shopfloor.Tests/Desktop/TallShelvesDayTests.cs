/*
 * Runs one headless day on a save crowded with shelf towers. A case passes either with a day
 * report or with the stuck-day exit code and its error message. SaveFloorOfShelves writes the save
 * into a temporary directory, and HeadlessDays then loads it from there. xUnit builds a new
 * instance for each case, so no case sees another's save.
 */
using Shopfloor.Desktop;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Desktop;

/// <summary>A save whose floor is packed with towers far taller than any store can grow.</summary>
public sealed class TallShelvesDayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("shopfloor-tall-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Joins 400 "type,level," entries into one layout string, then swaps entries 131 and 132 for
    /// other types, which leaves 398 towers. The using declaration closes the store on return,
    /// before the run opens the same directory.
    /// </summary>
    private void SaveFloorOfShelves(int level)
    {
        var pairs = Enumerable.Repeat($"1,{level},", 400).ToArray();
        pairs[131] = "3,2,";
        pairs[132] = "2,2,";
        using var save = SqliteKeyValueStore.Open(_dir.FullName);
        save.Store.SetString(GameData.ItemSlotLayoutKey, string.Concat(pairs));
        save.Store.SetInt(GameData.DisableHintKey, 1);
        save.Store.SetInt(GameData.DisableMergeHintKey, 1);
    }

    [Theory]
    [InlineData(1000, 120, 0, "day 1: ")]
    [InlineData(Slot.MaxStoredShelfLevel, 120, 0, "day 1: ")]
    // A limit shorter than any day stands in for a day that makes no progress.
    [InlineData(Slot.MaxStoredShelfLevel, 0, HeadlessDays.StuckExitCode, "")]
    public void A_headless_day_on_398_towers_ends_or_the_stuck_day_check_says_so(int level, int seconds, int exitCode, string firstOutput)
    {
        SaveFloorOfShelves(level);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = HeadlessDays.Run(new LaunchOptions { SaveDir = _dir.FullName, Days = 1, Autoplay = true, Seed = 1 }, output, error, TimeSpan.FromSeconds(seconds));

        Assert.Equal(exitCode, code);
        Assert.StartsWith(firstOutput, output.ToString());
        if (exitCode == 0)
        {
            Assert.Equal("", error.ToString());
            // The row that stores 1000 expects the same figures as the row that stores
            // MaxStoredShelfLevel itself.
            Assert.Contains($"shelves {Slot.MaxStoredShelfLevel}+{Slot.MaxStoredShelfLevel}+", output.ToString());
        }
        else
        {
            Assert.Contains("did not end within 0 seconds", error.ToString());
        }
    }
}
