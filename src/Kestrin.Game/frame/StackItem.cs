namespace Kestrin.Game.Frame;

/// <summary>One item of a <see cref="DirectionStack{T}"/>: a value and its neighbours.</summary>
public sealed class StackItem<T>
{
    public T myValue;
    public StackItem<T> prevItem;
    public StackItem<T> nextItem;

    public StackItem(T value) { myValue = value; }

    public T GetMyValue() => myValue;
    public StackItem<T> GetPrevItem() => prevItem;
    public StackItem<T> GetNextItem() => nextItem;
    public void SetPrevItem(StackItem<T> item) => prevItem = item;
    public void SetNextItem(StackItem<T> item) => nextItem = item;
}
