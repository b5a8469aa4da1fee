using System.Collections.Concurrent;
using Vanebow.Engine.UI;

namespace Vanebow.Art.Ui;

/// <summary>
/// Painted sprites shared by key. Workers may fill it ahead of the screens (a window start): a sprite still being
/// painted is waited for, never painted twice, and one whose texture was destroyed is painted afresh.
/// </summary>
public sealed class SpriteCache<TKey> where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Lazy<Sprite>> _entries;

    public SpriteCache(IEqualityComparer<TKey>? comparer = null) => _entries = new ConcurrentDictionary<TKey, Lazy<Sprite>>(comparer);

    public Sprite Get(TKey key, Func<Sprite> make)
    {
        Lazy<Sprite> entry = _entries.GetOrAdd(key, _ => Painted(make));
        Sprite s = entry.Value;
        if (s.texture.isDestroyed)
        {
            Lazy<Sprite> fresh = Painted(make);
            s = _entries.AddOrUpdate(key, fresh, (_, current) => ReferenceEquals(current, entry) ? fresh : current).Value;
        }
        return s;
    }

    private static Lazy<Sprite> Painted(Func<Sprite> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);
}
