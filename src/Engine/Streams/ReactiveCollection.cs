/*
 * Provides a list that announces its own changes. Collection<T> routes Add, Insert, Remove, the
 * indexer setter and Clear through the four protected overrides here, so they are the one place
 * where events arise. Each override changes the list first and publishes afterwards, so observers
 * see the list with the change made, and the specific event comes before the count.
 */
using System.Collections.ObjectModel;

namespace Tessamoor.Engine.Streams;

public readonly record struct CollectionAddEvent<T>(int Index, T Value);

public readonly record struct CollectionRemoveEvent<T>(int Index, T Value);

public readonly record struct CollectionReplaceEvent<T>(int Index, T OldValue, T NewValue);

/// <summary>A list that reports additions (appends and insertions, with their index), removals, replacements and clears.</summary>
public sealed class ReactiveCollection<T> : Collection<T>
{
    private readonly Broadcaster<CollectionAddEvent<T>> _added = new("collection add");
    private readonly Broadcaster<CollectionRemoveEvent<T>> _removed = new("collection remove");
    private readonly Broadcaster<CollectionReplaceEvent<T>> _replaced = new("collection replace");
    private readonly Broadcaster<int> _reset = new("collection reset");
    private readonly Broadcaster<int> _countChanged = new("collection count");

    public ReactiveCollection()
    {
    }

    public ReactiveCollection(IEnumerable<T> items)
    {
        foreach (var item in items)
        {
            // Items is the inner list, so filling it directly bypasses InsertItem and publishes
            // nothing.
            Items.Add(item);
        }
    }

    public IObservable<CollectionAddEvent<T>> ObserveAdd() => _added;

    public IObservable<CollectionRemoveEvent<T>> ObserveRemove() => _removed;

    public IObservable<CollectionReplaceEvent<T>> ObserveReplace() => _replaced;

    /// <summary>Emits the count before the clear.</summary>
    public IObservable<int> ObserveReset() => _reset;

    public IObservable<int> ObserveCountChanged() => _countChanged;

    protected override void InsertItem(int index, T item)
    {
        base.InsertItem(index, item);
        _added.Publish(new CollectionAddEvent<T>(index, item));
        _countChanged.Publish(Count);
    }

    protected override void RemoveItem(int index)
    {
        // Read before the removal, because afterwards the index holds the next item or none.
        var old = this[index];
        base.RemoveItem(index);
        _removed.Publish(new CollectionRemoveEvent<T>(index, old));
        _countChanged.Publish(Count);
    }

    protected override void SetItem(int index, T item)
    {
        var old = this[index];
        base.SetItem(index, item);
        // No count event, as the length is unchanged; replacing an item with an equal one is still
        // reported.
        _replaced.Publish(new CollectionReplaceEvent<T>(index, old, item));
    }

    protected override void ClearItems()
    {
        var count = Count;
        base.ClearItems();
        _reset.Publish(count);
        // Clearing three items emits reset 3, then count 0; clearing an empty list emits only
        // reset 0.
        if (count > 0)
        {
            _countChanged.Publish(0);
        }
    }
}
