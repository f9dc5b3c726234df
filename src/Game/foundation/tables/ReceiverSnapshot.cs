using System.Collections;
using System.Reflection;

namespace CSVLoaderSystem;

/// <summary>
/// The field values of a balance asset and of the records, lists and dictionaries it owns, taken
/// before a table is applied so a failing table can be undone. Restoring keeps object identity: the
/// asset's own lists and row objects are the same objects as before, holding their old contents.
/// Other assets it refers to (another <see cref="ParseSOBase"/>) and engine or framework objects are
/// kept by reference and not looked into.
/// </summary>
internal sealed class ReceiverSnapshot
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly List<Action> _restores = new();
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Assembly[] _ownAssemblies;
    private readonly object _root;

    private ReceiverSnapshot(object root)
    {
        _root = root;
        _ownAssemblies = new[] { root.GetType().Assembly, typeof(ParseSOBase).Assembly };
    }

    public static ReceiverSnapshot Capture(ParseSOBase reciver)
    {
        var snapshot = new ReceiverSnapshot(reciver);
        snapshot.Visit(reciver);
        return snapshot;
    }

    /// <summary>Puts every captured field, list and dictionary back.</summary>
    public void Restore()
    {
        foreach (var restore in _restores) restore();
    }

    private void Visit(object? value)
    {
        if (value is null || !IsOwned(value)) return;
        var type = value.GetType();
        if (!type.IsValueType && !_seen.Add(value)) return;

        switch (value)
        {
            case Array array:
                var items = (Array)array.Clone();
                _restores.Add(() => Array.Copy(items, array, items.Length));
                foreach (var item in items) Visit(item);
                return;
            case IList list when type.IsGenericType:
                var elements = new object?[list.Count];
                list.CopyTo(elements, 0);
                _restores.Add(() =>
                {
                    list.Clear();
                    foreach (var e in elements) list.Add(e);
                });
                foreach (var e in elements) Visit(e);
                return;
            case IDictionary dictionary when type.IsGenericType:
                var entries = new List<DictionaryEntry>(dictionary.Count);
                foreach (DictionaryEntry entry in dictionary) entries.Add(entry);
                _restores.Add(() =>
                {
                    dictionary.Clear();
                    foreach (var entry in entries) dictionary.Add(entry.Key, entry.Value);
                });
                foreach (var entry in entries) Visit(entry.Value);
                return;
        }

        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(InstanceFields))
            {
                object? fieldValue = field.GetValue(value);
                // A struct is restored as a whole by the field that holds it; only its own fields'
                // references need visiting.
                if (!type.IsValueType)
                {
                    var target = value;
                    _restores.Add(() => field.SetValue(target, fieldValue));
                }
                Visit(fieldValue);
            }
        }
    }

    /// <summary>Whether a value belongs to the asset: its collections and its game-defined records, never another asset.</summary>
    private bool IsOwned(object value)
    {
        var type = value.GetType();
        if (value is ParseSOBase && !ReferenceEquals(value, _root)) return false;
        if (type.IsPrimitive || type.IsEnum || value is string || value is Delegate) return false;
        if (type.IsArray) return true;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(Dictionary<,>)) return true;
        }
        return Array.IndexOf(_ownAssemblies, type.Assembly) >= 0;
    }
}
