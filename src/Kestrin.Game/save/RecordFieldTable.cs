using System.Collections;

namespace Kestrin.Game.Save;

/// <summary>
/// The stored fields of a record type in declaration order. The order and names here are the stored form,
/// so they are written out by hand rather than discovered by reflection.
/// </summary>
public sealed class RecordFieldTable<TRecord> : IReadOnlyList<RecordField<TRecord>>
{
    private readonly List<RecordField<TRecord>> _fields = new();
    private readonly Dictionary<string, RecordField<TRecord>> _byName = new(StringComparer.Ordinal);

    /// <summary>Appends a field; names must be unique.</summary>
    public RecordFieldTable<TRecord> Add<TValue>(string name, Func<TRecord, TValue> get, Action<TRecord, TValue> set)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A stored field needs a name.", nameof(name));
        var field = new RecordField<TRecord>(name, typeof(TValue), r => get(r), (r, v) => set(r, (TValue)v));
        if (!_byName.TryAdd(name, field)) throw new ArgumentException($"Field '{name}' is listed twice.", nameof(name));
        _fields.Add(field);
        return this;
    }

    /// <summary>The field stored under that name, or null.</summary>
    public RecordField<TRecord> Find(string name) => name != null && _byName.TryGetValue(name, out var f) ? f : null;

    public int Count => _fields.Count;
    public RecordField<TRecord> this[int index] => _fields[index];
    public IEnumerator<RecordField<TRecord>> GetEnumerator() => _fields.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
