namespace Corvel.UI;

/// <summary>What a <see cref="ScrollGrid"/> shows: how many items, which template each uses, and how to fill a cell.</summary>
public interface IScrollGridProvider
{
    /// <summary>The number of items.</summary>
    int ScrollGridObjectCount();

    /// <summary>The template object of item <paramref name="index"/>; cells are reused only between items of the same template.</summary>
    ScrollGridObject ScrollGridPrefab(int index);

    /// <summary>Fills the live cell <paramref name="obj"/> with item <paramref name="index"/>, which sits in row <paramref name="rowIndex"/>.</summary>
    void UpdateScrollGridObject(ScrollGridObject obj, int index, int rowIndex);

    /// <summary><paramref name="obj"/> no longer shows an item.</summary>
    void ScrollGridObjectHidden(ScrollGridObject obj);
}
