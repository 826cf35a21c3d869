namespace Kestrin.Game.Save;

/// <summary>A record type that lists its stored fields, for the save file and the cloud packer.</summary>
public interface IRecordFields<TSelf> where TSelf : IRecordFields<TSelf>
{
    /// <summary>The stored fields in declaration order.</summary>
    static abstract RecordFieldTable<TSelf> Fields { get; }
}
