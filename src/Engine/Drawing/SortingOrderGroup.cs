namespace Engine;

/// <summary>
/// A sorting order that several renderers share, each at its own offset from it: moving the group moves
/// all their orders with one write instead of one per renderer (a character's parts that keep their
/// stacking while its place in the scene changes every frame).
/// </summary>
public sealed class SortingOrderGroup : ICopiedPerObject
{
    /// <summary>The order the members' offsets are added to.</summary>
    public int Order { get; set; }

    /// <summary>Goes up whenever a member leaves the group because its own order was set.</summary>
    public int Departures { get; internal set; }

    // A copied renderer keeps the order it had, in a group of its own.
    object ICopiedPerObject.CopyForCopiedObject() => new SortingOrderGroup { Order = Order };
}
