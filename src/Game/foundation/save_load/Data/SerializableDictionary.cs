/// <summary>
/// A map kept in a record as two parallel lists, so that the save format stores it as plain lists:
/// <c>Keys[i]</c> belongs to <c>Values[i]</c>. It is rebuilt from the live map before saving and
/// turned back into a map after loading.
/// </summary>
public sealed class SerializableDictionary<TKey, TValue>
    where TKey : notnull
{
    public List<TKey> Keys;
    public List<TValue> Values;

    public SerializableDictionary()
    {
        Keys = new List<TKey>();
        Values = new List<TValue>();
    }

    /// <summary>The dictionary's keys and values, both in its enumeration order.</summary>
    public SerializableDictionary(IReadOnlyDictionary<TKey, TValue> dictionary)
    {
        Keys = new List<TKey>(dictionary.Count);
        Values = new List<TValue>(dictionary.Count);
        foreach (var (key, value) in dictionary)
        {
            Keys.Add(key);
            Values.Add(value);
        }
    }

    /// <summary>
    /// A new dictionary of the pairs up to the shorter list, in list order; a key that occurs twice
    /// keeps its later value.
    /// </summary>
    public Dictionary<TKey, TValue> GetDictionary()
    {
        int count = Math.Min(Keys?.Count ?? 0, Values?.Count ?? 0);
        var result = new Dictionary<TKey, TValue>(count);
        for (int i = 0; i < count; i++) result[Keys![i]] = Values![i];
        return result;
    }
}
