using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Shopfloor.Platform.Storage;

/// <summary>
/// Whether a write-ahead log beside a save was written on top of that very file.
/// <para>
/// SQLite cannot tell: a WAL's header and frames carry salts and checksums that tie the frames to
/// the log, never to the database, so a log left by another database, or by an earlier save that a
/// copied-in backup has since replaced, is replayed as if it were the file's own. The save therefore
/// keeps the link itself. Each time the log is emptied into the file (a TRUNCATE checkpoint, after
/// which the file alone holds everything), the store writes a digest of every page of the file into
/// the table <c>wal_base</c>; that write is the first frame of the new log. When the program stops
/// without closing, the log read on top of the file gives that digest back, and the log belongs to
/// the file exactly when every page of the file is either the page the digest names or one of the
/// log's own page images (the second case is a checkpoint cut short, which had begun copying the
/// log into the file). A backup that was byte for byte the file the log was started on passes, as it
/// should: the log was written on top of it.
/// </para>
/// <para>
/// The store turns SQLite's automatic checkpoints off and checkpoints itself, so the file never
/// changes between two digests except by a checkpoint of the log that holds the digest.
/// A log whose replayed file has no digest (one written before the store kept it) is not judged
/// by pages; it is taken as the save's own when the replayed file is a sound save.
/// </para>
/// </summary>
internal static class WalOwnership
{
    private const uint MagicLittle = 0x377f0682;
    private const uint MagicBig = 0x377f0683;
    public const int HeaderSize = 32;
    public const int FrameHeaderSize = 24;

    /// <summary>The digest of every page of the database file at <paramref name="path"/>: the page size, then one hash a page.</summary>
    public static string Digest(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int pageSize = PageSize(bytes);
        var parts = new List<string> { pageSize.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        for (int offset = 0; offset < bytes.Length; offset += pageSize)
            parts.Add(Hash(bytes.AsSpan(offset, Math.Min(pageSize, bytes.Length - offset))));
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Whether the log at <paramref name="walPath"/> was started on the database file at
    /// <paramref name="dbPath"/>, given the digest <paramref name="digest"/> that the replayed file holds.
    /// </summary>
    public static bool Belongs(string dbPath, string walPath, string digest)
    {
        var parts = digest.Split(' ');
        if (parts.Length < 2 || !int.TryParse(parts[0], out int digestPageSize)) return false;
        var db = File.ReadAllBytes(dbPath);
        if (db.Length == 0 || PageSize(db) != digestPageSize || db.Length % digestPageSize != 0) return false;
        var images = PageImages(File.ReadAllBytes(walPath), digestPageSize);
        for (int page = 0; page * digestPageSize < db.Length; page++)
        {
            var bytes = db.AsSpan(page * digestPageSize, digestPageSize);
            var hash = Hash(bytes);
            bool asStarted = page + 1 < parts.Length && parts[page + 1] == hash;
            bool fromLog = images.TryGetValue((uint)page + 1, out var list) && list.Contains(hash);
            if (!asStarted && !fromLog) return false;
        }
        return true;
    }

    // Every image the log holds of each page, by page number, as hashes. Frames past a salt that
    // differs from the header's are from an earlier round of the log and are not counted.
    private static Dictionary<uint, HashSet<string>> PageImages(byte[] wal, int pageSize)
    {
        var images = new Dictionary<uint, HashSet<string>>();
        if (wal.Length < HeaderSize) return images;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (MagicLittle or MagicBig)) return images;
        if (BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8)) != pageSize) return images;
        var salts = wal.AsSpan(16, 8);
        for (long offset = HeaderSize; offset + FrameHeaderSize + pageSize <= wal.Length; offset += FrameHeaderSize + pageSize)
        {
            var frame = wal.AsSpan((int)offset, FrameHeaderSize + pageSize);
            if (!frame.Slice(8, 8).SequenceEqual(salts)) break;
            uint page = BinaryPrimitives.ReadUInt32BigEndian(frame);
            if (!images.TryGetValue(page, out var set)) images[page] = set = [];
            set.Add(Hash(frame[FrameHeaderSize..]));
        }
        return images;
    }

    // The page size from the database header: a big-endian 16-bit value at offset 16, where 1 means 65536.
    private static int PageSize(byte[] db)
    {
        if (db.Length < 100) return Math.Max(db.Length, 1);
        int size = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(16));
        return size == 1 ? 65536 : Math.Max(size, 1);
    }

    /// <summary>Loads the hashing library, which takes a while the first time.</summary>
    public static void WarmUp() => Hash([]);

    private static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexString(SHA256.HashData(bytes), 0, 16);
}
