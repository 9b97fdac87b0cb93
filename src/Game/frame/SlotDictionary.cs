using System.Diagnostics.CodeAnalysis;

namespace Quillmere.Game;

/// <summary>
/// A map that enumerates in slot order: a new entry reuses the most recently freed slot,
/// otherwise goes last; <see cref="Clear"/> frees every slot. The layer stack's "first
/// matching layer" and top-layer tie-break depend on this order.
/// </summary>
public sealed class SlotDictionary<TKey, TValue> where TKey : notnull where TValue : class
{
    private readonly List<(TKey key, TValue value)?> m_Slots = new();
    private readonly Stack<int> m_FreeSlots = new();
    private readonly Dictionary<TKey, int> m_Index = new();

    public int Count => m_Index.Count;

    public bool ContainsKey(TKey key) => m_Index.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (m_Index.TryGetValue(key, out var slot))
        {
            value = m_Slots[slot]!.Value.value;
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>Adds a new key; false when the key is already present.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (m_Index.ContainsKey(key)) return false;
        int slot;
        if (m_FreeSlots.Count > 0)
        {
            slot = m_FreeSlots.Pop();
            m_Slots[slot] = (key, value);
        }
        else
        {
            slot = m_Slots.Count;
            m_Slots.Add((key, value));
        }
        m_Index[key] = slot;
        return true;
    }

    public bool Remove(TKey key)
    {
        if (!m_Index.Remove(key, out var slot)) return false;
        m_Slots[slot] = null;
        m_FreeSlots.Push(slot);
        return true;
    }

    public void Clear()
    {
        m_Slots.Clear();
        m_FreeSlots.Clear();
        m_Index.Clear();
    }

    /// <summary>A copy of the entries in slot order, safe to use while the map changes.</summary>
    public List<KeyValuePair<TKey, TValue>> ToList()
    {
        var list = new List<KeyValuePair<TKey, TValue>>(m_Index.Count);
        foreach (var s in m_Slots)
            if (s is { } e) list.Add(new KeyValuePair<TKey, TValue>(e.key, e.value));
        return list;
    }

    /// <summary>Entries in slot order; the map must not change while this runs. A struct walk: the layer stack
    /// looks for its top layer every frame, which then allocates nothing.</summary>
    public EntryWalk Entries => new(m_Slots);

    public readonly struct EntryWalk(List<(TKey key, TValue value)?> slots)
    {
        public Enumerator GetEnumerator() => new(slots);
    }

    public struct Enumerator(List<(TKey key, TValue value)?> slots)
    {
        private int m_At = -1;

        public KeyValuePair<TKey, TValue> Current { get; private set; }

        public bool MoveNext()
        {
            while (++m_At < slots.Count)
            {
                if (slots[m_At] is not { } e) continue;
                Current = new KeyValuePair<TKey, TValue>(e.key, e.value);
                return true;
            }
            return false;
        }
    }
}
