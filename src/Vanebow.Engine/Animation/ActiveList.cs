namespace Vanebow.Engine.Animation;

/// <summary>
/// An ordered list of live components that a frame system walks. Removing while the system walks the list
/// leaves a hole that is closed after the walk, so an event that disables another player is safe.
/// </summary>
internal sealed class ActiveList<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    /// <summary>May be null only while a walk is in progress.</summary>
    public T this[int index] => _items[index]!;

    public void Add(T item)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i], item)) return;
        }
        _items.Add(item);
    }

    public void Remove(T item)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            if (_walking > 0)
            {
                _items[i] = null;
                _holes = true;
            }
            else
            {
                _items.RemoveAt(i);
            }
            return;
        }
    }

    public T? At(int index) => _items[index];

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        _holes = false;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is not null) _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
    }

    public void Clear()
    {
        _items.Clear();
        _holes = false;
        _walking = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item is not null) yield return item;
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
