/// <summary>
/// A dictionary that carries its entries through a serializer of scene and asset data as a list of
/// key-value pairs: the serializer calls <see cref="OnBeforeSerialize"/> before it stores the object
/// and <see cref="OnAfterDeserialize"/> after it has filled <see cref="keyValues"/>.
/// </summary>
public class DictionarySerializable<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    public List<KeyValueData> keyValues = new();

    /// <summary>Fills <see cref="keyValues"/> with one pair per entry, in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keyValues.Clear();
        foreach (var (key, value) in this) keyValues.Add(new KeyValueData(key, value));
    }

    /// <summary>Refills the dictionary from <see cref="keyValues"/> in list order; a key listed twice keeps its later value.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        foreach (var pair in keyValues) this[pair.Key] = pair.Value;
    }

    public sealed class KeyValueData
    {
        public TKey Key;
        public TValue Value;

        public KeyValueData(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }
    }
}
