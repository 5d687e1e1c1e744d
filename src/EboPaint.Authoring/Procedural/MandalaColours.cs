namespace EboPaint.Authoring.Procedural;

/// <summary>
/// The mandala's palette: a main hue family, its complement and a few golds, dealt out like a shuffled
/// deck so every colour is used and neighbouring rings do not repeat each other's colours.
/// </summary>
internal sealed class MandalaColours
{
    private readonly SeededRandom _random;
    private readonly List<string> _all = [];
    private readonly List<string> _deck = [];
    private readonly Queue<string> _recent = new();

    public MandalaColours(SeededRandom random)
    {
        _random = random;
        var palette = new PaletteBuilder(random);
        var hue = random.Range(0, 360);
        Background = palette.Add(new OkColor(0.3, 0.07, hue + 200));
        _all.AddRange(palette.AddGroup(8, hue, 35, 0.45, 0.9, 0.07, 0.17));
        _all.AddRange(palette.AddGroup(6, hue + 180, 30, 0.5, 0.9, 0.06, 0.15));
        _all.AddRange(palette.AddGroup(3, 85, 15, 0.7, 0.92, 0.08, 0.15));
    }

    public string Background { get; }

    /// <summary>The next colour, never one of the last three dealt.</summary>
    public string Next()
    {
        for (var attempt = 0; ; attempt++)
        {
            if (_deck.Count == 0)
                Shuffle();
            var colour = _deck[^1];
            _deck.RemoveAt(_deck.Count - 1);
            if (!_recent.Contains(colour) || attempt > _all.Count)
            {
                _recent.Enqueue(colour);
                if (_recent.Count > 3)
                    _recent.Dequeue();
                return colour;
            }
            _deck.Insert(0, colour);
        }
    }

    private void Shuffle()
    {
        _deck.AddRange(_all);
        for (var i = _deck.Count - 1; i > 0; i--)
        {
            var j = _random.Next(i + 1);
            (_deck[i], _deck[j]) = (_deck[j], _deck[i]);
        }
    }
}
