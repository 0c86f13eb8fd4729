/*
 * Checks how WindowSettings keeps the player's window, speed and sound choices in a key-value
 * store. Each test writes through one WindowSettings, or straight into the store, and reads back
 * through a new instance on the same store, which plays the part of a restart. Bad speeds and
 * sizes are replaced by defaults, while a bad volume is moved to the nearest limit.
 */
using Shopfloor.Desktop;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Desktop;

public class WindowSettingsTests
{
    [Fact]
    public void Settings_survive_a_restart_under_their_own_keys_only()
    {
        var store = new InMemoryKeyValueStore();
        var settings = new WindowSettings(store);
        Assert.Equal((false, 1, 720, 900, 100, false), (settings.Muted, settings.Speed, settings.Width, settings.Height, settings.Volume, settings.Fullscreen));

        settings.SetMuted(true);
        settings.SetSpeed(4);
        settings.SetWindowSize(1000, 1250);
        settings.SetVolume(35);
        settings.SetFullscreen(true);

        var again = new WindowSettings(store);
        Assert.Equal((true, 4, 1000, 1250, 35, true), (again.Muted, again.Speed, again.Width, again.Height, again.Volume, again.Fullscreen));
        foreach (var key in new[] { GameData.CoinKey, GameData.DayKey, GameData.MilkPriceKey, GameData.JuicePriceKey,
                     GameData.CustomerMaxLevelKey, GameData.DisableHintKey, GameData.DisableMergeHintKey, GameData.ItemSlotLayoutKey })
            Assert.False(store.HasKey(key), key);
    }

    /// <summary>
    /// Speed and size are judged apart, but width and height stand or fall together. In the last
    /// row a width of 359 also throws away the usable height of 1000, giving 720 by 900, while 360
    /// by 450 is kept.
    /// </summary>
    [Theory]
    [InlineData(3, 200, 900, 1, 720, 900)]
    [InlineData(2, 100000, 900, 2, 720, 900)]
    [InlineData(4, 360, 450, 4, 360, 450)]
    [InlineData(0, 359, 1000, 1, 720, 900)]
    public void Stored_settings_out_of_range_fall_back_to_the_defaults(int speed, int width, int height, int expectedSpeed, int expectedWidth, int expectedHeight)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(WindowSettings.SpeedKey, speed);
        store.SetInt(WindowSettings.WidthKey, width);
        store.SetInt(WindowSettings.HeightKey, height);
        var settings = new WindowSettings(store);
        Assert.Equal((expectedSpeed, expectedWidth, expectedHeight), (settings.Speed, settings.Width, settings.Height));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(64, 64)]
    [InlineData(250, 100)]
    public void The_effects_volume_stays_between_0_and_100_when_set_and_when_read(int given, int kept)
    {
        var store = new InMemoryKeyValueStore();
        new WindowSettings(store).SetVolume(given);
        Assert.Equal(kept, new WindowSettings(store).Volume);
        // Writes the raw value past SetVolume, so the limits must also hold on reading: a stored
        // 250 reads as 100.
        store.SetInt(WindowSettings.VolumeKey, given);
        Assert.Equal(kept, new WindowSettings(store).Volume);
    }
}
