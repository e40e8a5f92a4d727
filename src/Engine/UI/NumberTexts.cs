using System.Globalization;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// The texts of whole numbers, each made once and kept, so a counter or a distance shown every frame
/// allocates nothing once its values have been seen. One per widget that shows numbers; bounded by
/// <see cref="Capacity"/> (past it the oldest texts are dropped and made again when needed).
/// </summary>
public sealed class NumberTexts
{
    private readonly Dictionary<int, string> _texts = new();
    private readonly string _format;

    public NumberTexts(string format = "D", int capacity = 20000)
    {
        _format = format;
        Capacity = capacity;
    }

    public int Capacity { get; }

    public string Get(int value)
    {
        if (_texts.TryGetValue(value, out var text)) return text;
        if (_texts.Count >= Capacity) _texts.Clear();
        text = value.ToString(_format, CultureInfo.InvariantCulture);
        _texts[value] = text;
        return text;
    }
}
