using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

/// <summary>
/// Deals its items in a random order without early repeats: every cycle of n deals returns each item
/// once, and the bag reshuffles itself in place as it deals.
/// </summary>
public sealed class ShuffleBag<T>
{
    private readonly List<T> data = new();
    private T? currentItem;
    private int currentPosition = -1;

    public ShuffleBag() { }
    public ShuffleBag(IEnumerable<T> collection) => AddRange(collection);

    public int Count => data.Count;

    public void AddRange(IEnumerable<T> collection)
    {
        data.AddRange(collection);
        currentPosition = data.Count - 1;
    }

    public void Add(T item, int amount = 1)
    {
        for (int i = 0; i < amount; i++) data.Add(item);
        currentPosition = data.Count - 1;
    }

    /// <summary>Deals one item; an empty bag has nothing to deal and answers the default.</summary>
    public T? GetRandom()
    {
        if (data.Count == 0) return default;
        if (currentPosition <= 0)
        {
            currentPosition = data.Count - 1;
            currentItem = data[0];
            return currentItem;
        }
        // The item at currentPosition is never drawn itself: it only takes the drawn item's place.
        int i = GameRandom.Range(0, currentPosition);
        currentItem = data[i];
        data[i] = data[currentPosition];
        data[currentPosition] = currentItem;
        currentPosition--;
        return currentItem;
    }
}
