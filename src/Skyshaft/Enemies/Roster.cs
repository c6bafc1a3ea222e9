using System.Collections;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>
/// The enemies a generator keeps track of, each held as the object it was when taken in: one that
/// was put away is gone from the roster even when its object is already back in play as a new enemy.
/// </summary>
internal sealed class Roster<T>(int capacity) : IReadOnlyList<T> where T : Component
{
    private readonly List<T> items = new(capacity);
    private readonly List<HeldObject> held = new(capacity);

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item)
    {
        items.Add(item);
        held.Add(new HeldObject(item.gameObject));
    }

    /// <summary>Drops those destroyed or put away since they were taken in.</summary>
    public void DropGone()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.IsAlive && held[i].IsSameOne) continue;
            items.RemoveAt(i);
            held.RemoveAt(i);
        }
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
