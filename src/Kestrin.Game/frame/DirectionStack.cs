using System.Collections;

namespace Kestrin.Game.Frame;

/// <summary>A two-ended linked list: push and pop at both ends, walk items both ways, read by position from 1.</summary>
public sealed class DirectionStack<T> : IEnumerable<T>
{
    public const string EmptyMessage = "The structure is already empty";

    public StackItem<T> startStack;
    public StackItem<T> endStack;
    public int length;

    public int Count => length;

    public void PushFront(T value)
    {
        var item = new StackItem<T>(value);
        if (startStack == null) startStack = endStack = item;
        else
        {
            item.nextItem = startStack;
            startStack.prevItem = item;
            startStack = item;
        }
        length++;
    }

    public void PushBack(T value)
    {
        var item = new StackItem<T>(value);
        if (endStack == null) startStack = endStack = item;
        else
        {
            item.prevItem = endStack;
            endStack.nextItem = item;
            endStack = item;
        }
        length++;
    }

    /// <summary>Removes and returns the first value; raises an error on an empty list.</summary>
    public T PopFront()
    {
        var item = startStack ?? throw new InvalidOperationException(EmptyMessage);
        startStack = item.nextItem;
        if (startStack == null) endStack = null;
        else startStack.prevItem = null;
        item.nextItem = null;
        length--;
        return item.myValue;
    }

    /// <summary>Removes and returns the last value; raises an error on an empty list.</summary>
    public T PopBack()
    {
        var item = endStack ?? throw new InvalidOperationException(EmptyMessage);
        endStack = item.prevItem;
        if (endStack == null) startStack = null;
        else endStack.nextItem = null;
        item.prevItem = null;
        length--;
        return item.myValue;
    }

    /// <summary>Moves the first item to the back without allocating (a recycling list rotates its rows this way).</summary>
    public T RotateFrontToBack()
    {
        var item = startStack ?? throw new InvalidOperationException(EmptyMessage);
        if (item == endStack) return item.myValue;
        startStack = item.nextItem;
        startStack.prevItem = null;
        item.nextItem = null;
        item.prevItem = endStack;
        endStack.nextItem = item;
        endStack = item;
        return item.myValue;
    }

    /// <summary>Moves the last item to the front without allocating.</summary>
    public T RotateBackToFront()
    {
        var item = endStack ?? throw new InvalidOperationException(EmptyMessage);
        if (item == startStack) return item.myValue;
        endStack = item.prevItem;
        endStack.nextItem = null;
        item.prevItem = null;
        item.nextItem = startStack;
        startStack.prevItem = item;
        startStack = item;
        return item.myValue;
    }

    /// <summary>Empties the list.</summary>
    public void Clear()
    {
        startStack = endStack = null;
        length = 0;
    }

    public StackItem<T> GetFirstItem() => startStack;
    public StackItem<T> GetLastItem() => endStack;
    public StackItem<T> GetNextItem(StackItem<T> item) => item?.nextItem;
    public StackItem<T> GetPrevItem(StackItem<T> item) => item?.prevItem;

    /// <summary>The value of item number <paramref name="index"/>, counted from 1 at the front (0 also gives the first).</summary>
    public T GetContentByIndex(int index)
    {
        if (index > length || startStack == null)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The list holds {length} items.");
        var item = startStack;
        for (int i = 1; i < index; i++) item = item.nextItem;
        return item.myValue;
    }

    /// <summary>Walks the values from front to back without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Front-to-back walk over <c>length</c> values.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly DirectionStack<T> _list;
        private StackItem<T> _next;
        private int _left;

        internal Enumerator(DirectionStack<T> list)
        {
            _list = list;
            _next = list.startStack;
            _left = list.length;
            Current = default;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_left <= 0 || _next == null) return false;
            Current = _next.myValue;
            _next = _next.nextItem;
            _left--;
            return true;
        }

        public void Reset()
        {
            _next = _list.startStack;
            _left = _list.length;
            Current = default;
        }

        public void Dispose() { }
    }
}
