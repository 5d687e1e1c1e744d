namespace EboPaint.Widgets;

/// <summary>
/// The live cards of one kind, by instance number: a card registers when it is made and unregisters when it is
/// destroyed, so an answer that arrives for a card that is gone is recognised by its number and dropped.
/// </summary>
public sealed class CardRegistry
{
    private readonly List<int> _arrayCard = new();
    private int _cardIndex = 1;

    /// <summary>Guards the registry; held while an answer checks its card is still there.</summary>
    public object syncKey { get; } = new();

    /// <summary>The next instance number to hand out.</summary>
    public int cardIndex
    {
        get
        {
            lock (syncKey) return _cardIndex;
        }
    }

    /// <summary>The registered instance numbers, oldest first.</summary>
    public IReadOnlyList<int> ArrayCard
    {
        get
        {
            lock (syncKey) return _arrayCard.ToArray();
        }
    }

    public int Register()
    {
        lock (syncKey)
        {
            int index = _cardIndex++;
            _arrayCard.Add(index);
            return index;
        }
    }

    public void Unregister(int instanceIndex)
    {
        lock (syncKey) _arrayCard.Remove(instanceIndex);
    }

    public bool IsRegistered(int instanceIndex)
    {
        lock (syncKey) return _arrayCard.Contains(instanceIndex);
    }
}
