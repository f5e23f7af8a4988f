using System.Runtime.InteropServices;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>A preferences store kept in memory only (tests, throw-away runs). Values are kept by kind.</summary>
public class MemoryPrefsStore : PrefsStore
{
    /// <summary>One stored value: its kind and its content. Two entries are equal when they hold the same.</summary>
    public readonly struct Entry : IEquatable<Entry>
    {
        // The text, a whole string or characters written from a writer's buffer (read as a string only when asked).
        readonly ReadOnlyMemory<char> _chars;

        public Entry(PrefKind kind, string text, int @int, float single)
            : this(kind, (text ?? "").AsMemory(), @int, single) { }

        internal Entry(PrefKind kind, ReadOnlyMemory<char> chars, int @int, float single)
        {
            Kind = kind;
            _chars = chars;
            Int = @int;
            Single = single;
        }

        public PrefKind Kind { get; }
        public int Int { get; }
        public float Single { get; }

        /// <summary>The text; made into a string here when it was written from a buffer.</summary>
        public string Text =>
            MemoryMarshal.TryGetString(_chars, out string? whole, out int start, out int length) && start == 0 && length == whole.Length
                ? whole
                : _chars.ToString();

        /// <summary>The text's characters, without making a string.</summary>
        public ReadOnlySpan<char> Chars => _chars.Span;

        public bool Equals(Entry other) =>
            Kind == other.Kind && Int == other.Int && Single.Equals(other.Single) && Chars.SequenceEqual(other.Chars);

        public override bool Equals(object? obj) => obj is Entry other && Equals(other);
        public override int GetHashCode() => HashCode.Combine(Kind, Int, Single, string.GetHashCode(Chars));
        public static bool operator ==(Entry a, Entry b) => a.Equals(b);
        public static bool operator !=(Entry a, Entry b) => !a.Equals(b);
        public override string ToString() => $"Entry {{ Kind = {Kind}, Text = {Text}, Int = {Int}, Single = {Single} }}";
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly List<string> _order = [];

    /// <summary>How many times <see cref="Flush"/> ran.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Keys in the order they were first written since the last clear.</summary>
    public IReadOnlyList<string> KeysInWriteOrder => _order;

    public IReadOnlyDictionary<string, Entry> Entries => _entries;

    /// <summary>Every write in order (key, kind), for tests that check the order of a save; kept only while
    /// <see cref="RecordsWrites"/>.</summary>
    public List<(string Key, PrefKind Kind)> WriteLog { get; } = [];

    /// <summary>
    /// Whether <see cref="WriteLog"/> is kept. It grows with every write, so a store that a game runs on for
    /// hours (the file store, a long simulation) leaves it off; the in-memory store of the tests keeps it.
    /// </summary>
    public bool RecordsWrites { get; init; } = true;

    public bool Contains(string key) => _entries.ContainsKey(key);

    public string ReadText(string key) => TryGet(key, PrefKind.Text, out var e) ? e.Text : "";
    public int ReadInt(string key) => TryGet(key, PrefKind.Int, out var e) ? e.Int : 0;
    public float ReadSingle(string key) => TryGet(key, PrefKind.Single, out var e) ? e.Single : 0f;

    public bool TryReadInt(string key, out int value)
    {
        bool found = TryGet(key, PrefKind.Int, out var e);
        value = found ? e.Int : 0;
        return found;
    }

    public bool TryReadSingle(string key, out float value)
    {
        bool found = TryGet(key, PrefKind.Single, out var e);
        value = found ? e.Single : 0f;
        return found;
    }

    /// <summary>The entry under a key when it is of the kind asked for; a key held as another kind asks <see cref="OtherKindFallback"/>.</summary>
    bool TryGet(string key, PrefKind kind, out Entry entry)
    {
        if (!_entries.TryGetValue(key, out entry)) return false;
        if (entry.Kind == kind) return true;
        return OtherKindFallback(key, kind, out entry);
    }

    /// <summary>
    /// What to read for a key that holds a value of another kind than the one asked for: nothing here. A store
    /// with a second copy of its values (the file store's backup) gives that copy's value of the right kind.
    /// </summary>
    protected virtual bool OtherKindFallback(string key, PrefKind kind, out Entry entry)
    {
        entry = default;
        return false;
    }

    public void WriteText(string key, string value) => Put(key, new Entry(PrefKind.Text, value ?? "", 0, 0f));
    public void WriteText(string key, ReadOnlyMemory<char> value) => Put(key, new Entry(PrefKind.Text, value, 0, 0f));
    public void WriteInt(string key, int value) => Put(key, new Entry(PrefKind.Int, "", value, 0f));
    public void WriteSingle(string key, float value) => Put(key, new Entry(PrefKind.Single, "", 0, value));

    public virtual void Clear()
    {
        _entries.Clear();
        _order.Clear();
        if (RecordsWrites) WriteLog.Add(("", PrefKind.Cleared));
        OnChanged();
    }

    public virtual void Flush() => FlushCount++;

    /// <summary>Replaces the whole content (a store loaded from disk).</summary>
    protected internal void Load(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        _entries.Clear();
        _order.Clear();
        foreach (var (k, v) in entries)
        {
            _entries[k] = v;
            _order.Add(k);
        }
    }

    /// <summary>Called after every change.</summary>
    protected virtual void OnChanged() { }

    void Put(string key, Entry entry)
    {
        if (!_entries.ContainsKey(key)) _order.Add(key);
        _entries[key] = entry;
        if (RecordsWrites) WriteLog.Add((key, entry.Kind));
        OnChanged();
    }
}

public enum PrefKind
{
    Text,
    Int,
    Single,
    /// <summary>Marks a <c>Clear</c> in the write log.</summary>
    Cleared,
}
