using Korvath.Engine;

namespace OlvoStudio.DatabaseSystem;

/// <summary>A data asset holding a sorted list of unique values (ids, names) that designers maintain.</summary>
public abstract class BaseDatabase<T> : DataAsset
{
    public List<T> items = [];

    public List<T> Items => items;

    /// <summary>Makes <paramref name="contentOfItems"/> the content, sorted in place.</summary>
    protected void SetItems(List<T> contentOfItems)
    {
        items = contentOfItems;
        items.Sort();
    }

    /// <summary>Adds the value and re-sorts; false, changing nothing, when an equal value is present.</summary>
    public bool Insert(T item)
    {
        if (Exists(item))
            return false;
        items.Add(item);
        items.Sort();
        return true;
    }

    public bool Insert(object obj, out T? item)
    {
        if (obj is T typed)
        {
            item = typed;
            return Insert(typed);
        }
        item = default;
        return false;
    }

    public bool Exists(T item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (Equals(items[i], item))
                return true;
        }
        return false;
    }

    /// <summary>Whether an element equals the text <paramref name="term"/> (only text elements can).</summary>
    public bool Exists(string term)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is string s && s == term)
                return true;
        }
        return false;
    }
}
