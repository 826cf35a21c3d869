namespace Kestrin.Game.Save;

/// <summary>One stored field of a record: its stored name, its plain value type and how to read and write it.</summary>
public sealed class RecordField<TRecord>
{
    internal RecordField(string name, Type valueType, Func<TRecord, object> get, Action<TRecord, object> set)
    {
        Name = name;
        ValueType = valueType;
        Get = get;
        Set = set;
    }

    /// <summary>The name the field is stored under, letter for letter.</summary>
    public string Name { get; }

    /// <summary>The plain type of the value (int, bool[], List&lt;JsonObject&gt;, …); masking is left out.</summary>
    public Type ValueType { get; }

    /// <summary>Reads the plain value (boxed) from a record.</summary>
    public Func<TRecord, object> Get { get; }

    /// <summary>Stores a plain value (boxed, of <see cref="ValueType"/>) into a record.</summary>
    public Action<TRecord, object> Set { get; }

    public override string ToString() => $"{Name}: {ValueType.Name}";
}
