using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Edgewise.Engine.Storage;

/// <summary>One save as the journal holds it: the row it becomes, in the order the game made it.</summary>
internal readonly record struct JournalEntry(long Sequence, string Key, SaveValueType Type, object? Value);

/// <summary>
/// A ring of saves not yet in the store file, kept in a file mapped into memory (<c>edgewise.db-saves</c>). A save
/// written here is in the operating system's page cache the moment the copy ends: a process that is killed, however
/// hard, leaves it behind, and the next start puts it into the store. Writing it is a copy into memory, so the frame
/// that saves never waits on the disk or the file system. (A power cut is another matter: like the store's own log,
/// this file reaches the disk when the system writes its cache out.)
/// <para>
/// The ring is cut into 64-byte slots. An entry takes whole slots: a checksum, its sequence number, its slot count,
/// then its key and value. Slots that the store has taken in are zeroed again, so the ring only ever holds entries
/// the store file may lack; an entry cut short by a kill fails its checksum and is ignored (its save had not returned).
/// </para>
/// One thread writes entries (<see cref="TryAppend"/>), one takes them in (<see cref="ReadBetween"/>, then
/// <see cref="Release"/>); the two touch different slots.
/// </summary>
internal sealed class SaveJournal : IDisposable
{
    public const string Suffix = "-saves";
    public const int SlotBytes = 64;
    private const int HeaderBytes = 20;

    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    // Grows for a long text; it belongs to the thread that saves.
    private byte[] _scratch = new byte[SlotBytes * 4];
    private readonly string _path;
    private long _head;
    private long _tail;
    private long _nextSequence = 1;
    private List<JournalEntry> _carried = [];

    private SaveJournal(string path, MemoryMappedFile map, MemoryMappedViewAccessor view, int slots)
    {
        _path = path;
        _map = map;
        _view = view;
        SlotCount = slots;
    }

    public int SlotCount { get; }

    /// <summary>True when the file was made anew (full of zeros) by <see cref="Open"/>: nothing to read back or clear.</summary>
    public bool IsFresh { get; private init; }

    /// <summary>The largest entry the ring takes; a bigger save goes to the store file directly.</summary>
    public int MaxEntryBytes => SlotCount / 4 * SlotBytes;

    /// <summary>Slots written so far (the writer's position, counted from the start, never wrapped).</summary>
    public long Head => Volatile.Read(ref _head);

    /// <summary>Slots taken in by the store so far.</summary>
    public long Tail => Volatile.Read(ref _tail);

    /// <summary>Opens the ring file, creating it full of zeros (its blocks allocated, so a full disk cannot fault a save).</summary>
    public static SaveJournal Open(string path, int slots = 4096)
    {
#pragma warning disable RS0030 // the save store is the one place where the engine touches the file system for saves
        // Held exclusively: a second copy of the game running on the same store writes its saves the direct way.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        try
        {
            var bytes = (long)slots * SlotBytes;
            List<JournalEntry> carried = [];
            var fresh = stream.Length != bytes;
            if (fresh)
            {
                // A ring of another size (another version of the game, or a file cut short): its whole entries are
                // kept before it is made anew.
                if (stream.Length is > 0 and <= 64L * 1024 * 1024)
                {
                    var old = new byte[stream.Length];
                    stream.ReadExactly(old);
                    carried = ReadAll(old);
                }
                stream.SetLength(0);
                var zeros = new byte[64 * 1024];
                for (long written = 0; written < bytes; written += zeros.Length)
                {
                    stream.Write(zeros, 0, (int)Math.Min(zeros.Length, bytes - written));
                }
                stream.Flush();
            }
#pragma warning restore RS0030
            var map = MemoryMappedFile.CreateFromFile(stream, null, bytes, MemoryMappedFileAccess.ReadWrite,
                HandleInheritability.None, leaveOpen: false);
            try
            {
                return new SaveJournal(path, map, map.CreateViewAccessor(0, bytes, MemoryMappedFileAccess.ReadWrite), slots)
                {
                    _carried = carried,
                    IsFresh = fresh,
                };
            }
            catch
            {
                map.Dispose();
                throw;
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Every whole entry in the ring, oldest first: the saves a killed session left behind. Sequence numbers go on
    /// from the highest found, so a ring that a kill left half cleared still orders rightly.
    /// </summary>
    public List<JournalEntry> ReadLeft()
    {
        List<JournalEntry> entries = [];
        if (!IsFresh)
        {
            var all = new byte[(long)SlotCount * SlotBytes];
            _view.ReadArray(0, all, 0, all.Length);
            entries = ReadAll(all);
        }
        if (_carried.Count > 0)
        {
            entries.InsertRange(0, _carried);
            entries.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        }
        if (entries.Count > 0) _nextSequence = entries[^1].Sequence + 1;
        return entries;
    }

    /// <summary>Zeroes the whole ring once the store holds what a kill left in it (a fresh ring is zeros already).</summary>
    public void Clear()
    {
        var zeros = new byte[SlotBytes * 256];
        for (long offset = 0; offset < (long)SlotCount * SlotBytes; offset += zeros.Length)
        {
            _view.WriteArray(offset, zeros, 0, (int)Math.Min(zeros.Length, (long)SlotCount * SlotBytes - offset));
        }
    }

    /// <summary>Runs the save path once without saving anything (zeros where the next entry goes), before any frame needs it.</summary>
    public void WarmUp()
    {
        foreach (var type in Enum.GetValues<SaveValueType>())
        {
            TryAppend("", type, 0, type == SaveValueType.String ? "" : null, warmOnly: true);
        }
    }

    /// <summary>The whole entries in a ring file, oldest first, read without changing or mapping it.</summary>
    public static List<JournalEntry> ReadFile(string path)
    {
#pragma warning disable RS0030 // the save store is the one place where the engine touches the file system for saves
        if (!File.Exists(path)) return [];
        try
        {
            return ReadAll(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            // Held by a running copy of the game, which takes its saves in itself.
            return [];
        }
#pragma warning restore RS0030
    }

    private static List<JournalEntry> ReadAll(byte[] ring)
    {
        var entries = new List<JournalEntry>();
        var slots = ring.Length / SlotBytes;
        for (var slot = 0; slot < slots;)
        {
            var bytes = ring.AsSpan(slot * SlotBytes);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[16..]);
            if (BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]) <= 0 || count == 0 || slot + count > slots)
            {
                slot++;
                continue;
            }
            if (Decode(bytes[..(count * SlotBytes)]) is { } entry)
            {
                entries.Add(entry);
                slot += count;
            }
            else
            {
                slot++;
            }
        }
        entries.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return entries;
    }

    /// <summary>
    /// Copies one save into the ring. False when it does not fit now (the ring is full of saves not yet taken in, or
    /// the save is larger than <see cref="MaxEntryBytes"/>); nothing is written then.
    /// </summary>
    /// <param name="key">The save key.</param>
    /// <param name="type">What is saved.</param>
    /// <param name="bits">A whole number or a bool as it is; a float as the bits of its double (a NaN for NaN).</param>
    /// <param name="text">A text; null for the other types.</param>
    /// <param name="warmOnly">Run the whole path but copy zeros, publishing nothing (the warm-up).</param>
    public bool TryAppend(string key, SaveValueType type, long bits, string? text, bool warmOnly = false)
    {
        var size = Encode(key, type, bits, text, ref _scratch);
        var slots = (size + SlotBytes - 1) / SlotBytes;
        if (size > MaxEntryBytes) return false;
        var head = _head;
        var at = (int)(head % SlotCount);
        // An entry never wraps: the slots left at the end of the ring stay zero and are skipped.
        var skip = at + slots > SlotCount ? SlotCount - at : 0;
        if (head + skip + slots - Tail > SlotCount) return false;
        var start = skip > 0 ? 0 : at;
        var sequence = warmOnly ? 0 : _nextSequence++;
        var bytes = _scratch.AsSpan(0, slots * SlotBytes);
        bytes[size..].Clear();
        BinaryPrimitives.WriteInt64LittleEndian(bytes[8..], sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[16..], (ushort)slots);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[18..], (ushort)(size - HeaderBytes));
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, Checksum(bytes[8..]));
        if (warmOnly)
        {
            // The same copy, of the zeros already there.
            bytes.Clear();
            _view.WriteArray((long)start * SlotBytes, _scratch, 0, slots * SlotBytes);
            return true;
        }
        _view.WriteArray((long)start * SlotBytes, _scratch, 0, slots * SlotBytes);
        // Published after the copy: the reader never sees a slot count that runs ahead of the bytes.
        Volatile.Write(ref _head, head + skip + slots);
        return true;
    }

    /// <summary>The entries written between two positions (<see cref="Tail"/> and a <see cref="Head"/> read before).</summary>
    public void ReadBetween(long from, long to, List<JournalEntry> into)
    {
        var buffer = new byte[SlotBytes];
        for (var position = from; position < to;)
        {
            var at = (int)(position % SlotCount);
            _view.ReadArray((long)at * SlotBytes, buffer, 0, SlotBytes);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(16));
            if (count == 0)
            {
                // Zeros: the end of the ring, skipped by an entry that did not fit there.
                position += SlotCount - at;
                continue;
            }
            if (buffer.Length < count * SlotBytes) buffer = new byte[count * SlotBytes];
            _view.ReadArray((long)at * SlotBytes, buffer, 0, count * SlotBytes);
            into.Add(Decode(buffer.AsSpan(0, count * SlotBytes))
                     ?? throw new InvalidDataException($"The save journal {_path} holds a damaged entry at slot {at}."));
            position += count;
        }
    }

    /// <summary>Zeroes the slots up to <paramref name="to"/>: the store file holds their saves now.</summary>
    public void Release(long to)
    {
        var zeros = new byte[SlotBytes * 64];
        for (var position = Tail; position < to;)
        {
            var at = (int)(position % SlotCount);
            var run = (int)Math.Min(Math.Min(to - position, SlotCount - at), 64);
            _view.WriteArray((long)at * SlotBytes, zeros, 0, run * SlotBytes);
            position += run;
        }
        Volatile.Write(ref _tail, to);
    }

    public void Dispose()
    {
        _view.Dispose();
        _map.Dispose();
    }

    /// <summary>Removes the ring file; for a store closed with every save taken in.</summary>
    public void DisposeAndDelete()
    {
        Dispose();
#pragma warning disable RS0030 // the save store is the one place where the engine touches the file system for saves
        File.Delete(_path);
#pragma warning restore RS0030
    }

    private static int Encode(string key, SaveValueType type, long bits, string? text, ref byte[] buffer)
    {
        var keyBytes = Encoding.UTF8.GetByteCount(key);
        var valueBytes = type switch
        {
            SaveValueType.String => Encoding.UTF8.GetByteCount(text ?? ""),
            SaveValueType.Bool => 1,
            _ => 8,
        };
        var size = HeaderBytes + 1 + 4 + keyBytes + 4 + valueBytes;
        var rounded = (size + SlotBytes - 1) / SlotBytes * SlotBytes;
        if (buffer.Length < rounded) buffer = new byte[Math.Max(rounded, buffer.Length * 2)];
        var span = buffer.AsSpan(HeaderBytes);
        span[0] = (byte)type;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], keyBytes);
        Encoding.UTF8.GetBytes(key, span[5..]);
        var v = span[(5 + keyBytes)..];
        BinaryPrimitives.WriteInt32LittleEndian(v, valueBytes);
        v = v[4..];
        switch (type)
        {
            case SaveValueType.Bool: v[0] = bits != 0 ? (byte)1 : (byte)0; break;
            case SaveValueType.String: Encoding.UTF8.GetBytes(text ?? "", v); break;
            // A float's double bits, a NaN as the NaN it is (the store keeps it as NULL).
            default: BinaryPrimitives.WriteInt64LittleEndian(v, bits); break;
        }
        return size;
    }

    private static JournalEntry? Decode(ReadOnlySpan<byte> bytes)
    {
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes) != Checksum(bytes[8..])) return null;
        var sequence = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes[18..]);
        if (HeaderBytes + length > bytes.Length) return null;
        var span = bytes.Slice(HeaderBytes, length);
        if (span.Length < 9 || span[0] > (byte)SaveValueType.String) return null;
        var type = (SaveValueType)span[0];
        var keyBytes = BinaryPrimitives.ReadInt32LittleEndian(span[1..]);
        if (keyBytes < 0 || 9 + keyBytes > span.Length) return null;
        var key = Encoding.UTF8.GetString(span.Slice(5, keyBytes));
        var v = span[(5 + keyBytes)..];
        var valueBytes = BinaryPrimitives.ReadInt32LittleEndian(v);
        v = v[4..];
        if (valueBytes < 0 || valueBytes > v.Length) return null;
        object? value = type switch
        {
            SaveValueType.Int when valueBytes == 8 => BinaryPrimitives.ReadInt64LittleEndian(v),
            SaveValueType.Bool when valueBytes == 1 => v[0] != 0 ? 1L : 0L,
            SaveValueType.Float when valueBytes == 8 => BinaryPrimitives.ReadDoubleLittleEndian(v) is var d && double.IsNaN(d) ? null : d,
            SaveValueType.String => Encoding.UTF8.GetString(v[..valueBytes]),
            _ => DBNull.Value,
        };
        if (value is DBNull) return null;
        return new JournalEntry(sequence, key, type, value);
    }

    // FNV-1a over the entry after its checksum: it only has to tell an entry cut short or overwritten from a whole one.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash == 0 ? 1 : hash;
    }
}
