/*
 * Checks what opening a save does when an SQLite side file lies beside it, or when the save can
 * only be read. A test first builds the state on disk: GoodSave closes a save cleanly,
 * StoppedMidRun copies a database and its log while the store still runs, and MakeLeftover plants
 * a side file that belongs to something else. It then opens the folder through
 * SqliteKeyValueStore.Open and compares the reported problem, the values and the files. Bytes are
 * planted in the main folder only while no store has it open; foreign files are built in the
 * second folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Storage;

/// <summary>A -wal or -journal beside a save, and a save that can only be read.</summary>
public sealed class LeftoverFileTests : IDisposable
{
    /// <summary>
    /// Passed to Open as the current time so that the name of a kept copy can be foretold: 06:07:08
    /// on 5 March 2024 gives the ending 20240305-060708 in Kept.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc);

    private readonly SaveFolder _folder = new();
    // Another save folder; made after _folder would take over its log sink, so a plain folder.
    private readonly string _elsewhere = Directory.CreateTempSubdirectory("shopfloor-elsewhere-").FullName;

    public void Dispose()
    {
        // Must come before the folder is deleted, since an immutable file cannot be removed. For
        // tests that never locked the save it does no harm, and it returns at once when there is
        // no save file.
        Immutable(_folder.SaveFile, false);
        Directory.Delete(_elsewhere, recursive: true);
        _folder.Dispose();
    }

    private string Kept => Path.Combine(_folder.Path, "progress.db.kept-20240305-060708");

    /// <summary>A save at day 3 with 100 coins, closed cleanly.</summary>
    private void GoodSave(string folder)
    {
        using var result = SqliteKeyValueStore.Open(folder);
        result.Store.SetInt("DayKey", 3);
        result.Store.SetInt("CoinKey", 100);
    }

    /// <summary>
    /// The save file and its log as a program killed while it ran would leave them, after
    /// <paramref name="earlierSets"/> sets of the coins before the last ones.
    /// </summary>
    private static (byte[] Db, byte[] Wal) StoppedMidRun(string folder, int day, int coins, int earlierSets = 0)
    {
        using var result = SqliteKeyValueStore.Open(folder);
        for (int i = 0; i < earlierSets; i++) result.Store.SetInt("CoinKey", i);
        result.Store.SetInt("DayKey", day);
        result.Store.SetInt("CoinKey", coins);
        // Stopped after its last frame was shown: what it showed had been saved.
        result.Store.Flush();
        var file = Path.Combine(folder, SqliteKeyValueStore.FileName);
        // Both files are read before the using closes the store, because a clean close removes the
        // log. The bytes therefore show the disk as a kill at this moment would leave it.
        return (File.ReadAllBytes(file), File.ReadAllBytes(file + "-wal"));
    }

    private void MakeLeftover(string kind)
    {
        switch (kind)
        {
            case "log of another database":
                GoodSave(_folder.Path);
                var other = Path.Combine(_elsewhere, "other.db");
                // Without pooling, leaving the block really closes the database instead of parking
                // an open connection.
                using (var connection = new SqliteConnection($"Data Source={other};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // Automatic checkpoints are off, so what is written stays in the log. The 2000
                    // rows and the 9000-byte blob spread it over many pages, giving a log with
                    // plenty of frames that do not belong to the save.
                    command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE a (x); CREATE TABLE b (y); " +
                                          "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO a SELECT i FROM n; " +
                                          "INSERT INTO b VALUES (randomblob(9000))";
                    command.ExecuteNonQuery();
                    // Copied while the connection is open: closing the last connection would fold
                    // the log into other.db and delete it.
                    File.WriteAllBytes(_folder.SaveFile + "-wal", File.ReadAllBytes(other + "-wal"));
                }
                break;
            case "log of an older save, a backup copied in over it":
                // This log comes from a separate save with the same tables, so only its history
                // tells it apart. Its day 11 and 5000 coins differ from the 3 and 100 of GoodSave,
                // so wrongly applying it would show in the values.
                var (_, olderWal) = StoppedMidRun(_elsewhere, 11, 5000);
                GoodSave(_folder.Path);
                File.WriteAllBytes(_folder.SaveFile + "-wal", olderWal);
                break;
            case "rollback journal beside a save in WAL mode":
                GoodSave(_folder.Path);
                var journal = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(journal);
                File.WriteAllBytes(_folder.SaveFile + "-journal", journal);
                break;
            default:
                // A mistyped kind fails here instead of letting the test run on a save with no
                // leftover.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [InlineData("log of another database")]
    [InlineData("log of an older save, a backup copied in over it")]
    [InlineData("rollback journal beside a save in WAL mode")]
    public void A_leftover_that_is_not_the_saves_own_is_kept_aside_with_the_save_and_the_save_plays_as_it_was(string kind)
    {
        MakeLeftover(kind);
        // GoodSave leaves no log behind and MakeLeftover plants one side file, so the presence of
        // -wal decides which suffix to follow.
        var suffix = File.Exists(_folder.SaveFile + "-wal") ? "-wal" : "-journal";
        // Both files are read before Open, which may change or remove them; the kept copies must
        // match these bytes.
        var save = File.ReadAllBytes(_folder.SaveFile);
        var leftover = File.ReadAllBytes(_folder.SaveFile + suffix);

        using (var result = SqliteKeyValueStore.Open(_folder.Path, Now))
        {
            Assert.True(result.IsPersistent);
            Assert.Equal(3, result.Store.GetInt("DayKey"));
            Assert.Equal(100, result.Store.GetInt("CoinKey"));
            Assert.Contains(Kept, result.Problem);
            Assert.DoesNotContain('\n', result.Problem!);
            Assert.Equal(save, File.ReadAllBytes(Kept));
            Assert.Equal(leftover, File.ReadAllBytes(Kept + suffix));
            // The folder's sink also heard the opens made while building the leftover, so a single
            // line means those logged nothing.
            Assert.Equal(LogLevel.Warning, Assert.Single(_folder.Lines).Level);
            // A new value shows that the save is still writable after the leftover was set aside;
            // it is read back below.
            result.Store.SetInt("DayKey", 4);
        }

        Assert.False(File.Exists(_folder.SaveFile + "-wal"));
        // A second open without a problem shows that the leftover was dealt with once and is not
        // reported again.
        using var reopened = SqliteKeyValueStore.Open(_folder.Path);
        Assert.Null(reopened.Problem);
        Assert.Equal(4, reopened.Store.GetInt("DayKey"));
        Assert.Equal(100, reopened.Store.GetInt("CoinKey"));
    }

    /// <summary>
    /// StoppedMidRun adds two sets of its own, so with CheckpointEvery - 1 earlier sets the final
    /// day and coins are sets number CheckpointEvery and CheckpointEvery + 1, right around the
    /// limit. The other cases stay far below it and go 40 past it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(SqliteKeyValueStore.CheckpointEvery - 1)]
    [InlineData(SqliteKeyValueStore.CheckpointEvery + 40)]
    public void The_saves_own_log_after_the_program_was_stopped_is_folded_in_and_no_copy_stays(int earlierSets)
    {
        var (db, wal) = StoppedMidRun(_elsewhere, 5, 700, earlierSets);
        File.WriteAllBytes(_folder.SaveFile, db);
        File.WriteAllBytes(_folder.SaveFile + "-wal", wal);

        using var result = SqliteKeyValueStore.Open(_folder.Path, Now);

        Assert.Null(result.Problem);
        Assert.Equal(5, result.Store.GetInt("DayKey"));
        Assert.Equal(700, result.Store.GetInt("CoinKey"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "progress.db.kept-*"));
    }

    [Fact]
    public void A_checkpoint_cut_short_still_counts_as_the_saves_own_log()
    {
        var (db, wal) = StoppedMidRun(_elsewhere, 6, 800);
        // Half-way through copying the log into the file: its newest image of page 2 is already there.
        const int pageSize = 4096;
        // A log is a 32-byte header followed by frames of a 24-byte header and one page. With
        // 4096-byte pages a frame takes 4120 bytes, so a log of 12392 bytes holds (12392 - 32) /
        // 4120 = 3 frames.
        var frames = (wal.Length - 32) / (24 + pageSize);
        // Goes from the last frame backwards and stops at the first match, so a page logged
        // several times is taken from its highest frame.
        for (int f = frames - 1; f >= 0; f--)
        {
            int at = 32 + f * (24 + pageSize);
            // A frame header begins with the page number, stored big-endian.
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(at)) != 2) continue;
            // Pages count from 1, so page 2 starts at offset 4096 of the database. The slice
            // throws if the file has fewer than two pages.
            wal.AsSpan(at + 24, pageSize).CopyTo(db.AsSpan(pageSize, pageSize));
            break;
        }
        File.WriteAllBytes(_folder.SaveFile, db);
        File.WriteAllBytes(_folder.SaveFile + "-wal", wal);

        using var result = SqliteKeyValueStore.Open(_folder.Path, Now);

        Assert.Null(result.Problem);
        Assert.Equal(6, result.Store.GetInt("DayKey"));
        Assert.Equal(800, result.Store.GetInt("CoinKey"));
    }

    [Fact]
    public void An_open_save_keeps_room_for_its_log_so_sets_rewrite_the_log_instead_of_lengthening_it()
    {
        using var result = SqliteKeyValueStore.Open(_folder.Path);
        var log = _folder.SaveFile + "-wal";
        // The reserve is only a lower bound; the loop below then holds the log to exactly the
        // length found here.
        long reserved = new FileInfo(log).Length;
        Assert.True(reserved >= SqliteKeyValueStore.LogReserve(4096), $"the log holds {reserved} bytes");

        // Through a checkpoint, which empties the log and sets the room aside again.
        for (int i = 0; i < SqliteKeyValueStore.CheckpointEvery + 20; i++)
        {
            result.Store.SetInt("CoinKey", i);
            // Waits for the writer, so the length is measured after the set has reached the log
            // and not while it is still queued.
            result.Store.Flush();
            Assert.Equal(reserved, new FileInfo(log).Length);
        }
        Assert.Equal([$"CoinKey|{SqliteKeyValueStore.CheckpointEvery + 19}"], _folder.Query("SELECT key, int_value FROM prefs"));
    }

    [Fact]
    public void A_save_closed_cleanly_leaves_no_log_beside_it()
    {
        using (var result = SqliteKeyValueStore.Open(_folder.Path))
            for (int i = 0; i < SqliteKeyValueStore.CheckpointEvery + 10; i++)
                result.Store.SetInt("CoinKey", i);

        // Checked before Query, whose own connection would clean up a remaining log when it closes
        // and so hide it.
        Assert.False(File.Exists(_folder.SaveFile + "-wal"));
        Assert.Equal([$"CoinKey|{SqliteKeyValueStore.CheckpointEvery + 9}"], _folder.Query("SELECT key, int_value FROM prefs"));
    }

    [Fact]
    public void A_save_that_can_only_be_read_is_played_as_it_stands_and_left_untouched()
    {
        GoodSave(_folder.Path);
        var save = File.ReadAllBytes(_folder.SaveFile);
        // Locked only after the save is closed and its bytes are read; from here on the store
        // cannot write to it.
        Immutable(_folder.SaveFile, true);

        using (var result = SqliteKeyValueStore.Open(_folder.Path, Now))
        {
            Assert.False(result.IsPersistent);
            Assert.Equal(3, result.Store.GetInt("DayKey"));
            Assert.Equal(100, result.Store.GetInt("CoinKey"));
            Assert.Contains("will not be saved", result.Problem);
            result.Store.SetInt("DayKey", 4);
            // The set is held in memory for this run, while the byte comparison below shows that
            // the file did not take it.
            Assert.Equal(4, result.Store.GetInt("DayKey"));
        }

        Assert.Empty(_folder.BrokenFiles());
        Assert.Equal(save, File.ReadAllBytes(_folder.SaveFile));
    }

    // A file mode alone does not stop root, so there the file is made immutable.
    private static void Immutable(string path, bool on)
    {
        if (!File.Exists(path)) return;
        if (!OperatingSystem.IsLinux()) return;
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, on ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return;
        }
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        // Only locking is checked, because a save left writable would make the test meaningless.
        // Unlocking runs from Dispose, also for files that were never locked, so its exit code is
        // ignored.
        if (on) Assert.Equal(0, chattr.ExitCode);
    }
}
